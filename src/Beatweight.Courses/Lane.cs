using Beatweight.Rules;

namespace Beatweight.Courses;

/// <summary>One item of a moment: its beat-map code and the lateral position its row gives.</summary>
internal readonly record struct Lane(string Code, float X)
{
    public BeatCodeRule Rule => BeatCodes.Find(Code) ?? throw new InvalidOperationException($"unknown code '{Code}'");

    /// <summary>Where the item really stands: a fixed door a little nearer the middle.</summary>
    public float At => Rule.Kind == BeatCodeKind.Door ? CourseGeometry.DoorX(X) : X;

    public bool Moving => Rule.Kind == BeatCodeKind.MovingDoor;
}
