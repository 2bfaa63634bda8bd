namespace NineTrials.Engine;

public sealed partial class World
{
    /// <summary>
    /// The player's data folder (preferences, settings, analytics) as the host chose it; null when
    /// the world keeps nothing on disk, as in headless tests.
    /// </summary>
    public string? DataFolderPath { get; set; }
}
