using NineTrials.Engine.UI;
using NineTrials.Game.Core;
using NineTrials.Game.Tests.Kit;

namespace NineTrials.Game.Tests.Level;

/// <summary>A round's note stays inside its pill, however long the round makes it.</summary>
public sealed class TextFitTests
{
    [Theory]
    [InlineData(2, 9)] // the most rows and saves
    [InlineData(9, 9)] // the most hunters
    [InlineData(1, 1)]
    public void The_round_note_fits_its_pill(int level, int round)
    {
        using var f = new ChallengeFixture<LevelManager>();
        f.Launch(round, level);
        f.Host.RunFrames(2);
        var note = GUIManager.Instance!.roundNote!;
        Assert.True(note.SceneObject.ActiveInHierarchy, "no round note shown");
        var pill = note.Transform.Parent!.SceneObject.GetComponent<UiRect>()!;
        Assert.True(note.TextSize.X <= pill.Size.X - 2f, $"\"{note.text}\" is {note.TextSize.X:0} wide on a {pill.Size.X:0} pill");
    }
}
