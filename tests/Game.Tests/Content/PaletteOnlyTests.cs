using System.Text.RegularExpressions;

namespace NineTrials.Game.Tests.Content;

/// <summary>
/// The challenges take every colour from the palette, so the nine read as one game and a change of
/// look is made in one place: no hex code or raw colour is written in a challenge's own folder.
/// </summary>
public sealed class PaletteOnlyTests
{
    static readonly Regex Literal = new(@"FromHex\s*\(|new\s+Color(32)?\s*\(", RegexOptions.Compiled);

    [Fact]
    public void No_challenge_writes_a_colour_of_its_own()
    {
        var challenges = Path.Combine(RepositoryRoot(), "src", "Game", "Challenges");
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(challenges, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                var code = lines[i];
                var comment = code.IndexOf("//", StringComparison.Ordinal);
                if (comment >= 0) code = code[..comment];
                if (Literal.IsMatch(code)) found.Add($"{Path.GetRelativePath(challenges, file)}:{i + 1}: {lines[i].Trim()}");
            }
        }
        Assert.True(found.Count == 0, "colours written outside the palette:\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_check_sees_a_written_colour()
    {
        Assert.Matches(Literal, "var c = Color.FromHex(\"#123456\");");
        Assert.Matches(Literal, "new Color(0.7f, 0.8f, 0.9f)");
        Assert.DoesNotMatch(Literal, "Palette.Amber.WithAlpha(0.5f)");
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "NineTrials.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException($"No NineTrials.slnx above {AppContext.BaseDirectory}.");
    }
}
