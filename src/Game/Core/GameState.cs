namespace NineTrials.Game.Core;

/// <summary>Phase of the running level; per-frame challenge logic runs only while it is <see cref="Running"/>.</summary>
public enum GameState
{
    Start = 0,
    Running = 1,
    Pause = 2,
    GameOver = 3,
}
