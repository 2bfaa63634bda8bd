using NineTrials.Game.Services;

namespace NineTrials.Game.Tests.Kit;

/// <summary>Opens nothing; remembers what it was asked to open.</summary>
public sealed class RecordingOpener : IUrlOpener
{
    public readonly List<string> Opened = new();
    public bool Open(string url)
    {
        Opened.Add(url);
        return true;
    }
}
