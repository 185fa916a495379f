namespace Beatweight.Courses;

/// <summary>A beat-map row while the course is laid; <see cref="Serial"/> keeps the order rows were laid in.</summary>
internal readonly record struct CourseRow(float Time, int Order, string Code, float X, int Serial);
