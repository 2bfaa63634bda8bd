namespace NineTrials.Engine;

/// <summary>The current world's screen size.</summary>
public static class Screen
{
    public static int Width => World.Current.Screen.Width;
    public static int Height => World.Current.Screen.Height;
}
