namespace Beatweight.Engine;

/// <summary>
/// Clips the element's children to its rectangle: what lies outside is neither drawn nor reached
/// by the pointer. A scrolling list's viewport carries one. Clipping follows the bounds of the
/// rectangle as drawn (a turned mask clips to its upright bounds).
/// </summary>
public sealed class UiMask : Component
{
}
