using NineTrials.Engine;
using NineTrials.Engine.UI;

namespace NineTrials.Game.Core;

/// <summary>
/// The level chooser: "1. Red Light, Green Light" … "60. Cups and Coins", each level with the challenge it plays. Choosing one practises it: <see cref="GameManager.currentLevel"/>
/// is the chosen number (not saved) and the level scene that plays it is loaded. Only registered
/// level scenes are ever loaded.
/// </summary>
public sealed class DropDownLevel : Component
{
    public Dropdown? mDropdown;

    protected override void OnCreated() => Fill();

    /// <summary>Adds the options and listens to the dropdown, once.</summary>
    public void Fill()
    {
        if (mDropdown == null || mDropdown.options.Count > 0) return;
        var texts = new string[Constant.MAX_LEVEL];
        for (var i = 0; i < texts.Length; i++) texts[i] = NumberText.Of(i + 1) + ". " + ChallengeTitles.Of(i + 1);
        mDropdown.AddOptions(texts);
        mDropdown.onValueChanged += OnClickOp;
        // The list is opened by a click; picking the level already shown should still play it.
        mDropdown.ChosenAgain += OnClickOp;
    }

    /// <summary>Shows the level being played, without choosing it.</summary>
    public void ShowCurrent()
    {
        var gm = GameManager.Instance;
        if (mDropdown != null && gm.Alive()) mDropdown.SetValueWithoutNotify(Math.Clamp(gm.currentLevel, 1, Constant.MAX_LEVEL) - 1);
    }

    public void OnClickOp(int _index)
    {
        var gm = GameManager.Instance;
        if (!gm.Alive()) return;
        var level = Math.Clamp(_index + 1, 1, Constant.MAX_LEVEL);
        var scene = GameManager.LevelSceneName(level);
        var scenes = (SceneObject.World ?? World.Current).Scenes;
        if (!scenes.IsRegistered(scene))
        {
            Log.Warn($"Level {level} plays in '{scene}', which this build does not have; staying here.");
            return;
        }
        var menu = PauseMenu.Instance;
        if (menu.Alive()) menu.Resume();
        gm!.PlayPractice(level);
    }
}
