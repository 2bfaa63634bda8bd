using NineTrials.Engine;

namespace NineTrials.Game.Core;

/// <summary>Restart button: reloads the active scene as it was built; nothing is saved or reported.</summary>
public class Retry : Component
{
    public bool isClicked;

    public void OnClick()
    {
        var scenes = World.Current.Scenes;
        scenes.Load(scenes.ActiveName);
    }
}
