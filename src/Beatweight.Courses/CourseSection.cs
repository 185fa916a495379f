namespace Beatweight.Courses;

/// <summary>A section of the song in beats: from <paramref name="FirstBeat"/> up to, not including, <paramref name="EndBeat"/>.</summary>
public sealed record CourseSection(int FirstBeat, int EndBeat, CourseMood Mood);
