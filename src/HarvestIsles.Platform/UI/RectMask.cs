using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Platform.UI;

/// <summary>Clips drawing and hit tests of everything below it to its own rect (scroll view viewports).</summary>
public sealed class RectMask : Component
{
}
