using NineTrials.Engine;
using NineTrials.Engine.UI;
using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.LuckyLevel;

/// <summary>
/// Picks which of the scene's two games this round plays: the coin toss on even rounds, the cup
/// shuffle on odd ones, with the title and the in-game buttons that go with it.
/// </summary>
public sealed class LuckyLevel : Component
{
    public const string TitleCups = "WHICH CUP HAS COIN";
    public const string TitleCoin = "TOUCH TO CHOOSE SIDE OF COIN";

    /// <summary>The coin toss, then the cup shuffle (index round mod 2).</summary>
    public List<SceneObject> listGame = new();
    public Label? lblTitleGame;
    public SceneObject? buttonIngame_1;
    public SceneObject? buttonIngame_2;
    /// <summary>Per-game extras on the canvas (same order as <see cref="listGame"/>), such as the coin toss's note on luck.</summary>
    public List<SceneObject> listExtras = new();

    /// <summary>Which entry of <see cref="listGame"/> a round plays.</summary>
    public static int GameIndex(int round) => (int)((uint)round % 2);

    public static string Title(int round) => GameIndex(round) == 1 ? TitleCups : TitleCoin;

    protected override void OnStart()
    {
        var round = LevelContext.Of(SceneObject.World ?? World.Current).Round;
        var index = GameIndex(round);
        for (var i = 0; i < listGame.Count; i++)
        {
            if (listGame[i].Alive()) listGame[i].SetActive(i == index);
        }
        for (var i = 0; i < listExtras.Count; i++)
        {
            if (listExtras[i].Alive()) listExtras[i].SetActive(i == index);
        }
        if (lblTitleGame.Alive()) lblTitleGame.text = Title(round);
        var buttons = index == 0;
        if (buttonIngame_1.Alive()) buttonIngame_1.SetActive(buttons);
        if (buttonIngame_2.Alive()) buttonIngame_2.SetActive(buttons);
    }
}
