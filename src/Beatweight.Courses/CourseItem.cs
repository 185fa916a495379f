namespace Beatweight.Courses;

/// <summary>One item row of a course.</summary>
internal sealed record CourseItem(int Id, float Time, Lane Lane);
