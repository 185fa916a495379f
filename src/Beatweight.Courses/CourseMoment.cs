namespace Beatweight.Courses;

/// <summary>The items met at one moment, where the runner may stand then, and whether it is on glass.</summary>
internal sealed record CourseMoment(float Time, List<CourseItem> Items, bool OnGlass, float GroundLo, float GroundHi)
{
    public Lane[] Lanes => [.. Items.Select(i => i.Lane)];
}
