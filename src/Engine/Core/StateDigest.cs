using System.Numerics;

namespace NineTrials.Engine;

/// <summary>
/// A running hash of the game's state, taken after every frame while <see cref="Enabled"/>: the
/// clock, the random source, every body's pose and speed, the saved values and whatever the game
/// adds through <see cref="Parts"/>. Two runs that printed the same <see cref="Hex"/> went through
/// the same states, frame by frame.
/// </summary>
public sealed class StateDigest
{
    const ulong Prime = 0x100000001B3UL;
    ulong run = 0xCBF29CE484222325UL;
    ulong step;
    string? lastScene;
    ulong sceneHash;

    public bool Enabled { get; set; }

    /// <summary>Frames folded in so far.</summary>
    public long Frames { get; private set; }

    public ulong Value => run;

    /// <summary>The digest as printed by the game and the benchmarks.</summary>
    public string Hex => run.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The game's own state (its level, its coins), added after the engine's each frame.</summary>
    public event Action<StateDigest>? Parts;

    public void Add(ulong v)
    {
        // FNV-1a over the eight bytes, one multiply per byte is enough for a comparison hash.
        for (var i = 0; i < 8; i++)
        {
            step ^= (byte)(v >> (i * 8));
            step *= Prime;
        }
    }

    public void Add(int v) => Add((ulong)(uint)v);
    public void Add(bool v) => Add(v ? 1UL : 0UL);
    public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));
    public void Add(double v) => Add(BitConverter.DoubleToUInt64Bits(v));
    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
    public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }

    /// <summary>Scene names and other strings that rarely change: the hash is kept for the same instance.</summary>
    public void Add(string? s)
    {
        if (!ReferenceEquals(s, lastScene))
        {
            lastScene = s;
            var h = 0xCBF29CE484222325UL;
            foreach (var c in s ?? "") { h ^= c; h *= Prime; }
            sceneHash = h;
        }
        Add(sceneHash);
    }

    internal void Take(World world)
    {
        if (!Enabled) return;
        step = 0xCBF29CE484222325UL;
        Add(world.Clock.FrameCount);
        Add(world.Clock.ElapsedPrecise);
        Add(world.Clock.HostElapsed);
        Add(world.Paused);
        world.Random.AddTo(this);
        Add(world.Scenes.ActiveName);
        world.Physics.AddTo(this);
        if (world.Prefs is Storage.MemoryPreferenceStore prefs) Add(prefs.ContentDigest);
        Parts?.Invoke(this);
        run = (run ^ step) * Prime;
        run ^= run >> 29;
        Frames++;
    }
}
