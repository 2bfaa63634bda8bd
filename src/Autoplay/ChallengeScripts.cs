using System.Reflection;
using NineTrials.Game.Core;

namespace NineTrials.Autoplay;

/// <summary>
/// Marks a class as the scripted player of one challenge (a <see cref="LevelManager"/> subclass).
/// The class implements <see cref="IChallengeScript"/> and has a constructor
/// <c>(AutoplayMode mode, TheLevel level)</c>; it is found by reflection, so adding a challenge's
/// script touches no shared list.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class ChallengeScriptAttribute : Attribute
{
    public Type Level { get; }
    public ChallengeScriptAttribute(Type level) => Level = level;
}

/// <summary>Every scripted player by the level class it plays.</summary>
public static class ChallengeScripts
{
    static readonly Lazy<Dictionary<Type, Func<AutoplayMode, LevelManager, IChallengeScript>>> byLevel = new(Discover);

    /// <summary>Level classes that have a scripted player.</summary>
    public static IEnumerable<Type> Levels => byLevel.Value.Keys;

    /// <summary>A fresh script for <paramref name="level"/>, or null if its challenge has none (its base classes are tried too).</summary>
    public static IChallengeScript? Create(AutoplayMode mode, LevelManager level)
    {
        for (var t = level.GetType(); t != null && t != typeof(LevelManager); t = t.BaseType)
        {
            if (byLevel.Value.TryGetValue(t, out var make)) return make(mode, level);
        }
        return null;
    }

    static Dictionary<Type, Func<AutoplayMode, LevelManager, IChallengeScript>> Discover()
    {
        var found = new Dictionary<Type, Func<AutoplayMode, LevelManager, IChallengeScript>>();
        foreach (var type in typeof(ChallengeScripts).Assembly.GetTypes())
        {
            var attr = type.GetCustomAttribute<ChallengeScriptAttribute>();
            if (attr == null) continue;
            if (!typeof(LevelManager).IsAssignableFrom(attr.Level))
                throw new InvalidOperationException($"{type.Name}: [ChallengeScript({attr.Level.Name})] must name a LevelManager subclass.");
            if (!typeof(IChallengeScript).IsAssignableFrom(type))
                throw new InvalidOperationException($"{type.Name}: a challenge script must implement IChallengeScript.");
            var ctor = type.GetConstructor(new[] { typeof(AutoplayMode), attr.Level })
                ?? throw new InvalidOperationException($"{type.Name}: a challenge script needs a constructor ({nameof(AutoplayMode)} mode, {attr.Level.Name} level).");
            if (found.ContainsKey(attr.Level))
                throw new InvalidOperationException($"Two scripted players for {attr.Level.Name}.");
            found[attr.Level] = (mode, level) => (IChallengeScript)ctor.Invoke(new object[] { mode, level });
        }
        return found;
    }
}
