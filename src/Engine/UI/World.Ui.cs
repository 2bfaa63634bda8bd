using NineTrials.Engine.UI;

namespace NineTrials.Engine;

public sealed partial class World
{
    UiSystem? ui;

    /// <summary>The world's UI: canvases, hit tests and pointer events. Made when first asked for (the first canvas does).</summary>
    public UiSystem Ui => ui ??= new UiSystem(this);

    /// <summary>The UI if any canvas ever asked for it; renderers use this to skip worlds without UI.</summary>
    public UiSystem? UiOrNull => ui;
}
