using Cratewise.Engine.Components;

namespace Cratewise.Engine.UI;

/// <summary>Clips what is drawn below this object to its rectangle; the pointer reaches nothing outside it.</summary>
[ComponentKey("RectMask")]
public sealed class RectMask : Component
{
}
