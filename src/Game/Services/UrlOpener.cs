using System.ComponentModel;
using System.Diagnostics;
using NineTrials.Engine;

namespace NineTrials.Game.Services;

/// <summary>Opens a web address outside the game (the store page). Tests give their own.</summary>
public interface IUrlOpener
{
    /// <summary>True when the address was accepted and handed on; a refused address is logged.</summary>
    bool Open(string url);
}

/// <summary>
/// Hands an http or https address to the system's opener as a single argument. No shell is
/// involved, so nothing in the address can become a command.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    /// <summary>The address as it may be passed on, or null when it is not a plain web address.</summary>
    public static string? Accept(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host)) return null;
        return uri.AbsoluteUri;
    }

    public bool Open(string url)
    {
        var address = Accept(url);
        if (address == null)
        {
            Log.Warn($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        var info = new ProcessStartInfo(Opener()) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(address);
        try
        {
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warn($"Could not open '{address}' with '{info.FileName}': {e.Message}");
            return false;
        }
    }

    static string Opener()
    {
        if (OperatingSystem.IsWindows()) return "explorer.exe";
        if (OperatingSystem.IsMacOS()) return "open";
        return "xdg-open";
    }
}
