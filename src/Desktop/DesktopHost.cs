using NineTrials.Engine;
using NineTrials.Game.Core;
using Raylib_cs;

namespace NineTrials.Desktop;

/// <summary>
/// The window as the game's menu sees it (fullscreen, quit, rumble), and the window events the game
/// reacts to: losing focus or being minimised pauses, coming back lets the app-open ad be offered.
/// Also hides the cursor while the pad is played.
/// </summary>
internal sealed class DesktopHost : IHostWindow
{
    readonly GameWindow window;
    readonly RaylibInput input;
    bool away, cursorHidden, hadFocus;

    public DesktopHost(GameWindow window, RaylibInput input)
    {
        this.window = window;
        this.input = input;
    }

    public bool QuitAsked { get; private set; }
    public bool IsFullscreen => window.IsFullscreen;
    public void ToggleFullscreen() => window.ToggleFullscreen();
    public void Quit() => QuitAsked = true;
    public void Rumble(float strength, float seconds) => input.Rumble(strength, seconds);
    public bool PadInUse => input.PadInUse;

    /// <summary>The window was away at the last <see cref="Follow"/>: what a recording keeps.</summary>
    public bool Away => away;

    /// <summary>A replay's recorded away state, used instead of the window's.</summary>
    public bool? AwayOverride { get; set; }

    /// <summary>The pad's or keys' pointer, drawn over everything while it is in use.</summary>
    public void DrawCursor()
    {
        if (!input.VirtualCursor) return;
        var p = input.CursorPosition;
        var r = MathF.Max(10f, Raylib.GetScreenHeight() / 60f);
        Raylib.DrawCircleV(p, r + 3f, new Raylib_cs.Color(0, 0, 0, 140));
        Raylib.DrawCircleV(p, r, new Raylib_cs.Color(255, 255, 255, 230));
        Raylib.DrawCircleV(p, r * 0.45f, new Raylib_cs.Color(30, 36, 51, 255));
    }

    /// <summary>Once per frame, before the world's step.</summary>
    public void Follow(World world)
    {
        // A window that never had focus (a virtual display without a window manager) is not "away".
        var focused = Raylib.IsWindowFocused();
        hadFocus |= focused;
        var nowAway = AwayOverride ?? ((hadFocus && !focused) || Raylib.IsWindowMinimized());
        if (nowAway != away)
        {
            away = nowAway;
            var menu = PauseMenu.Instance;
            if (menu.Alive()) menu.OnApplicationPause(away);
        }
        var hide = input.PadInUse || input.VirtualCursor;
        if (hide != cursorHidden)
        {
            cursorHidden = hide;
            if (cursorHidden) Raylib.HideCursor(); else Raylib.ShowCursor();
        }
    }
}
