using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Hosting;
using NineTrials.Engine.Input;
using NineTrials.Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A 1280×720 headless world with one canvas whose reference pixels are screen pixels.</summary>
internal sealed class UiFixture
{
    public readonly HeadlessHost Host = new();
    public readonly ScriptedInput Input = new();
    public readonly Canvas Canvas;
    public World World => Host.World;

    public UiFixture(int width = 1280, int height = 720)
    {
        World.Screen.Width = width;
        World.Screen.Height = height;
        Host.Input = Input;
        Canvas = UiFactory.Canvas("Canvas");
        Canvas.GetComponent<CanvasScaler>()!.scaleMode = ScaleMode.ConstantPixelSize;
    }

    public Transform Root => Canvas.Transform;

    /// <summary>Game time of the next frame to run, so scripts can start "now".</summary>
    public double Now => World.Clock.ElapsedPrecise + Host.FrameTime;

    public void Tap(Vector2 at) { Input.TapAt(Now, at); Host.RunSeconds(0.2); }

    public static Vector2 Centre(UiRect r) => r.ScreenRect.Center;
}

/// <summary>Counts what game code sees of the pointer each frame.</summary>
internal sealed class PointerProbe : Component
{
    public int Downs, Ups;
    public bool SawOverUi;

    protected override void OnFrame()
    {
        if (Pointer.Down) { Downs++; SawOverUi |= SceneObject.World!.Input.PointerOverUi; }
        if (Pointer.Up) Ups++;
    }
}
