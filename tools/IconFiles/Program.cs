using NineTrials.Game.Content;

namespace NineTrials.IconFiles;

/// <summary>Writes the game's icon as the files the packages want: a PNG for Linux, an .ico for Windows, an .icns for macOS.</summary>
public static class Program
{
    public const string BaseName = "NineTrials";

    public static int Main(string[] args)
    {
        if (args.Length != 1 || args[0].StartsWith('-'))
        {
            Console.Error.WriteLine("Usage: NineTrials.IconFiles OUTPUT_DIR   (writes NineTrials.png, NineTrials.ico and NineTrials.icns)");
            return 2;
        }
        var dir = Path.GetFullPath(args[0]);
        Directory.CreateDirectory(dir);
        var png = new Dictionary<int, byte[]>();
        foreach (var s in GameIcon.Sizes) png[s] = IconFormats.Png(GameIcon.Draw(s), s, s);
        File.WriteAllBytes(Path.Combine(dir, BaseName + ".png"), png[256]);
        File.WriteAllBytes(Path.Combine(dir, BaseName + ".ico"), IconFormats.Ico(png.Where(kv => kv.Key <= 256)));
        File.WriteAllBytes(Path.Combine(dir, BaseName + ".icns"), IconFormats.Icns(png));
        Console.WriteLine($"icons: {BaseName}.png, {BaseName}.ico, {BaseName}.icns written to {dir}");
        return 0;
    }
}
