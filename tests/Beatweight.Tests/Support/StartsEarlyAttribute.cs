namespace Beatweight.Tests.Support;

/// <summary>
/// A test class that takes long: <see cref="WindowsFirst"/> starts it right after the windows, so it
/// runs beside the short ones instead of being the last thing the run waits for.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class StartsEarlyAttribute : Attribute
{
}
