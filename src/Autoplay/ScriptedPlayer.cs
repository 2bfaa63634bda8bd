using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Game.Core;

namespace NineTrials.Autoplay;

/// <summary>
/// What every challenge's scripted player does alike, so its script holds only its play: the start
/// tap whenever the start screen shows, the revive prompt (a revive run accepts it where the scene
/// offers one; every other run lets its countdown run out, which is how a player declines by
/// waiting), taps that finish before anything else, and key presses that last one frame.
/// </summary>
public abstract class ScriptedPlayer<TLevel> : IChallengeScript, IHasHands where TLevel : LevelManager
{
    protected readonly AutoplayMode Mode;
    /// <summary>A person's reaction and errors; only the "human" mode is meant to use them.</summary>
    public HumanHands Hands { get; set; } = new(1);
    protected readonly TLevel Level;
    /// <summary>The tap under way; while it lasts the script is not asked for input.</summary>
    protected ScriptTap Tap;
    readonly ScriptRevive? revive;
    Key heldKey;

    protected ScriptedPlayer(AutoplayMode mode, TLevel level)
    {
        Mode = mode;
        Level = level;
        if (mode == AutoplayMode.Revive && ScriptRevive.Offered)
        {
            revive = new ScriptRevive();
            ScriptRevive.MakeAdsFill();
        }
    }

    public void Poll(World world, ref RawInput input)
    {
        if (heldKey != Key.None)
        {
            input.SetKey(heldKey, false);
            heldKey = Key.None;
        }
        if (Tap.Step(ref input))
        {
            LetGo();
            return;
        }
        var gm = GameManager.Instance;
        if (!gm.Alive() || !Level.Alive())
        {
            Release(ref input);
            return;
        }
        Look(world);
        if (gm!.gameState == GameState.Running)
        {
            Play(world, ref input);
            return;
        }
        Release(ref input);
        // A retry can keep the last level's game-over state until the start tap, so the start
        // screen itself says when to tap.
        if (StartScreenShows())
        {
            Tap.Start(Centre(world));
            return;
        }
        if (gm.gameState == GameState.Start) return;
        WhileOver(world);
        revive?.Step(ref Tap);
    }

    /// <summary>This frame's input while the level runs.</summary>
    protected abstract void Play(World world, ref RawInput input);

    /// <summary>What the script watches every frame of a live level, whatever its state.</summary>
    protected virtual void Look(World world) { }

    /// <summary>Every frame after the level is over (before the revive prompt is answered).</summary>
    protected virtual void WhileOver(World world) { }

    /// <summary>The pointer went up: forget any press held, so the next one goes down afresh.</summary>
    protected virtual void LetGo() { }

    protected void Release(ref RawInput input)
    {
        input.PointerHeld = false;
        LetGo();
    }

    /// <summary>Holds <paramref name="key"/> down for this frame; it comes up at the next poll.</summary>
    protected void PressKey(ref RawInput input, Key key)
    {
        input.SetKey(key, true);
        heldKey = key;
    }

    /// <summary>The "human" mode: play to win, but only as a person could.</summary>
    protected bool HumanMode => Mode == AutoplayMode.Human;

    /// <summary>Every mode that sets out to win this attempt.</summary>
    protected bool PlaysToWin => Mode is AutoplayMode.Win or AutoplayMode.Revive or AutoplayMode.Hint or AutoplayMode.Human;

    protected static Vector2 Centre(World world) => new(world.Screen.Width * 0.5f, world.Screen.Height * 0.5f);

    static bool StartScreenShows()
    {
        var gui = GUIManager.Instance;
        return gui.Alive() && gui!.playButton.Alive() && gui.playButton!.ActiveInHierarchy;
    }
}
