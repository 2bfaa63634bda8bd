using NineTrials.Engine;

namespace NineTrials.Game.Content;

/// <summary>
/// Draws the loading screen's heavy content (icon atlases, skin textures, hat meshes) on a worker
/// thread while the window opens and the first frames show. The caches are locked, so the scene
/// that needs them takes the finished pieces, or builds what is still missing itself.
/// </summary>
public static class Warmup
{
    public static Task Start() => Task.Run(static () =>
    {
        try
        {
            _ = Icons.HatsAtlas;
            _ = Icons.SkinsAtlas;
            foreach (var name in Skins.Names) Skins.Get(name);
            foreach (var name in Hats.Names) Hats.MeshOf(name);
        }
        catch (Exception e)
        {
            // The scene builds whatever is missing on its own; a failure here only costs time.
            Log.Warn($"Content warm-up stopped early: {e.Message}");
        }
    });
}
