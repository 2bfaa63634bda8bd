using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.UI;

namespace NineTrials.Game.Core;

/// <summary>Shows the level's time left as mm:ss and ticks through the last 15 seconds.</summary>
public class TimeLabel : Component
{
    public Label? label;
    public bool isTictak;
    public AudioSource? ticktak;

    protected override void OnFrame() { }
}
