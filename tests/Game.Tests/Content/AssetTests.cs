/*
 * Checks the game's generated content through its public entry points: sounds, box meshes, skin
 * textures, contestant meshes, hats and icon atlases. Sound tests read raw samples and judge
 * loudness with the shared Rms helper, or by peak value. Texture and icon tests read single
 * pixels, while identity checks pin down which lookups must hand back a shared object. The tests
 * share no mutable fields, so they can run in any order.
 */
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Content;

namespace NineTrials.Game.Tests.Content;

public class AssetTests
{
    [Fact]
    public void Doll_song_lasts_exactly_6_008_seconds_and_is_heard()
    {
        var song = Sounds.Song;
        // The last argument is a precision of nine decimals. With one channel, 135,180 samples
        // over 6.008 seconds comes to 22,500 samples per second, so the two asserts also tie down
        // the rate.
        Assert.Equal(6.008, song.Length, 9);
        Assert.Equal(135_180, song.Samples.Length);
        Assert.Equal(1, song.Channels);
        // Sound right up to the last half second: the song fades at its very end, not before.
        var tail = song.Samples.AsSpan((int)(5.4 * song.SampleRate), (int)(0.3 * song.SampleRate));
        // The window starts at 5.4 s and lasts 0.3 s, so it ends near 5.7 s and leaves the closing
        // fade out of the measurement.
        Assert.True(Rms(tail) > 0.05f, $"tail rms {Rms(tail)}");
    }

    [Fact]
    public void Equal_boxes_are_one_mesh_that_moving_or_tinting_a_copy_leaves_alone()
    {
        var size = new System.Numerics.Vector3(0.3f, 0.7f, 1.1f);
        var box = Shapes.Box("TestCrate", size);
        // Equal name and size must return the same instance. Since callers share that mesh, an
        // in-place edit by one of them would change the box for the rest.
        Assert.Same(box, Shapes.Box("TestCrate", size));
        Assert.NotSame(box, Shapes.Box("TestCrate", size * 2f));
        // ToArray takes a copy, so the later comparison would notice vertices changed in place;
        // comparing the live list with itself could not.
        var corners = box.Vertices.ToArray();
        var version = box.Version;

        var moved = Shapes.Tint(Shapes.Transformed(box, new System.Numerics.Vector3(5f, 0f, 0f), System.Numerics.Quaternion.Identity), Color.Red);
        Assert.NotSame(box, moved);
        Assert.Equal(corners, box.Vertices);
        Assert.Empty(box.Colors);
        Assert.Equal(version, box.Version);
        // A box 0.3 wide and centred on x = 5 spans 4.85 to 5.15, which leaves 0.05 of slack at
        // either end of the range.
        Assert.All(moved.Vertices, v => Assert.InRange(v.X, 4.8f, 5.2f));
        Assert.All(moved.Colors, c => Assert.Equal((Color32)Color.Red, c));
    }

    /// <summary>
    /// Each string must be the exact name of a public property of Sounds, because the theory below
    /// looks it up by reflection. A renamed property therefore fails when the test runs, not when
    /// it compiles.
    /// </summary>
    public static IEnumerable<object[]> AllSounds()
    {
        yield return new object[] { "GunShot" };
        yield return new object[] { "Whoosh" };
        yield return new object[] { "Footsteps" };
        yield return new object[] { "Tick" };
        yield return new object[] { "Coin" };
        yield return new object[] { "Click" };
        yield return new object[] { "Explosion" };
        yield return new object[] { "Saw" };
        yield return new object[] { "GlassBreak" };
        yield return new object[] { "DollTurn" };
        yield return new object[] { "Jump" };
        yield return new object[] { "FallScream" };
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Every_sound_is_audible_finite_and_within_full_scale(string name)
    {
        var clip = (AudioClip)typeof(Sounds).GetProperty(name)!.GetValue(null)!;
        Assert.True(clip.Length > 0.02);
        // Starting from zero makes a silent clip fail the lower bound of 0.3 below. The finite
        // check runs before the maximum, so a NaN is reported as such and not carried into the
        // peak.
        var peak = 0f;
        foreach (var v in clip.Samples)
        {
            Assert.True(float.IsFinite(v));
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        Assert.InRange(peak, 0.3f, 1f);
    }

    [Fact]
    public void Death_cries_are_several_distinct_clips_and_the_same_on_every_call()
    {
        var cries = Sounds.DeathCries;
        Assert.True(cries.Length >= 3);
        Assert.Equal(cries.Length, cries.Select(c => c.Name).Distinct().Count());
        // Same instance, not merely equal content: reading the property again must not build the
        // clips anew.
        Assert.Same(cries[0], Sounds.DeathCries[0]);
        Assert.All(cries, c => Assert.True(Rms(c.Samples) > 0.02f));
    }

    [Fact]
    public void Looping_sounds_join_without_a_click()
    {
        foreach (var clip in new[] { Sounds.Footsteps, Sounds.Tick })
        {
            var s = clip.Samples;
            // When a clip loops, its last sample is followed directly by its first, and a large
            // step between them is heard as a click. The limit of 0.2 is a tenth of the full swing
            // from -1 to 1.
            Assert.True(MathF.Abs(s[^1] - s[0]) < 0.2f, $"{clip.Name} jumps {s[^1]} -> {s[0]} at its loop point");
        }
    }

    [Fact]
    public void Skin_textures_are_found_by_item_name_with_default_among_them()
    {
        var all = Skins.All();
        Assert.Equal(Skins.Names.Length, all.Count);
        // The position matters as well as the name: the kit test below takes the first entry of
        // this list as the home kit.
        Assert.Equal("Default", all[0].Name);
        foreach (var name in new[] { "Default", "Dravnik", "Noel" }) Assert.Contains(all, t => t.Name == name);
        Assert.Same(Skins.Get("Dravnik"), Skins.Find("Dravnik"));
        // Find answers an unknown name with null, so a caller has to handle that case.
        Assert.Null(Skins.Find("NoSuchSkin"));
        // Skins differ from one another (not one texture under many names).
        Assert.NotEqual(Skins.Get("Default").GetPixel(10, 100), Skins.Get("Dravnik").GetPixel(10, 100));
    }

    [Fact]
    public void The_crowd_wears_kits_of_several_colours_and_the_player_the_home_kit()
    {
        // The player's number gets the home kit, the same texture the skin list holds as "Default".
        Assert.Same(Skins.Get(Skins.Default), Skins.Get(Skins.Default, Figures.PlayerNumber));
        Assert.Same(Skins.All()[0], Skins.Get(Skins.Default));
        // A crowd of consecutive numbers shows every kit, each one texture shared by all who wear it.
        var kits = Enumerable.Range(1, 24).Select(n => Skins.Get(Skins.Default, n)).Distinct().ToList();
        Assert.Equal(Palette.Kits.Length, kits.Count);
        Assert.All(kits, k => Assert.Equal("Default", k.Name));
        // Counting textures alone would accept several copies of one design, so one jersey pixel
        // per kit must differ too.
        var jerseys = kits.Select(k => k.GetPixel(40, 20)).Distinct().Count();
        Assert.Equal(Palette.Kits.Length, jerseys);
        // Any other skin is one design whatever the number.
        Assert.Same(Skins.Get("Tiger", 3), Skins.Get("Tiger", Figures.PlayerNumber));
    }

    [Fact]
    public void Every_kit_wears_its_jersey_on_chest_and_sleeves_its_shorts_on_hips_and_thighs_and_cream_socks()
    {
        // One column at the front, clear of the collar's V and the shorts' side stripes; one row inside each band.
        const int x = 100;
        // A band is a pair of fractions of the texture height. Their mean times the texture size,
        // cut to a whole number, gives the pixel row in its middle: a band of 0.25 to 0.75 gives
        // row Size / 2.
        static int Mid((float, float) band) => (int)((band.Item1 + band.Item2) * 0.5f * Skins.Size);
        for (var kit = 0; kit < Palette.Kits.Length; kit++)
        {
            // The loop index is passed as the wearer's number, so this also requires that numbers
            // from zero up to the kit count map to the kit at that same index.
            var t = Skins.Get(Skins.Default, kit);
            var (jersey, shorts, _) = Palette.Kits[kit];
            Assert.Equal((Color32)jersey, t.GetPixel(x, 25));
            Assert.Equal((Color32)jersey, t.GetPixel(x, Mid(Skins.BellyBand)));
            Assert.Equal((Color32)jersey, t.GetPixel(x, Mid(Skins.UpperArmBand) - 4));
            Assert.Equal((Color32)shorts, t.GetPixel(x, Mid(Skins.HipsBand) + 4));
            Assert.Equal((Color32)shorts, t.GetPixel(x, Mid(Skins.UpperLegBand)));
            Assert.Equal((Color32)Palette.Cream, t.GetPixel(x, Skins.Size - 4));
        }
    }

    [Fact]
    public void A_contestant_keeps_to_its_triangle_budget_close_up_and_far_off()
    {
        // The ragdoll carries renderers of its own, so it is left out to count the body once.
        var f = Figures.CreateContestant("Budget", withRagdoll: false, template: true);
        var renderers = new List<MeshRenderer>();
        f.Root.GetComponentsInChildren(renderers, includeInactive: true);
        int close = 0, far = 0;
        foreach (var r in renderers)
        {
            close += r.mesh!.Triangles.Length / 3;
            // Triangles holds three indices per triangle. A mesh without a Lod is drawn in full at
            // any distance, so it counts with its full number here.
            far += (r.mesh.Lod ?? r.mesh).Triangles.Length / 3;
        }
        Assert.InRange(close, 500, 2200);
        // Far off, at most half the triangles may remain: 2,000 close up allows 1,000.
        Assert.True(far * 2 <= close, $"far {far} of close {close}");
    }

    [Fact]
    public void Hat_templates_are_named_by_id_and_head_models_by_item_name()
    {
        var templates = Hats.Templates();
        Assert.Equal(Hats.Names.Length, templates.Count);
        for (var i = 0; i < templates.Count; i++)
        {
            // Ids start at 1 while the arrays start at 0, so the hat at index 0 has id 1 and its
            // template is named "1". Id 0 stands for no hat, and NameOf answers it with null.
            Assert.Equal((i + 1).ToString(), templates[i].Name);
            Assert.True(templates[i].IsTemplate);
            Assert.Equal(Hats.Names[i], Hats.NameOf(i + 1));
            Assert.Equal(i + 1, Hats.IdOf(Hats.Names[i]));
        }
        Assert.Contains("Noel", Hats.Names);
        Assert.Null(Hats.NameOf(0));

        var host = new NineTrials.Engine.Hosting.HeadlessHost();
        var head = new SceneObject("Head");
        var models = Hats.MountAll(head.Transform);
        Assert.Equal(Hats.Names, models.Select(m => m.Name).ToArray());
        // Mounting attaches the whole set hidden; showing one is a matter of activating the model
        // with the item's name.
        Assert.All(models, m => Assert.False(m.ActiveSelf));
        // More than 30 indices means more than ten triangles, enough to rule out an empty or
        // placeholder mesh.
        Assert.All(models, m => Assert.True(m.GetComponent<NineTrials.Engine.Rendering.MeshRenderer>()!.mesh!.Triangles.Length > 30));
        GC.KeepAlive(host);
    }

    [Theory]
    [InlineData("hats")]
    [InlineData("skins")]
    public void Icons_are_drawn_for_every_item_by_name(string which)
    {
        var atlas = which == "hats" ? Icons.HatsAtlas : Icons.SkinsAtlas;
        var names = which == "hats" ? Hats.Names : Skins.Names;
        Assert.Equal(names.Length, atlas.Count);
        var seen = new HashSet<string>();
        foreach (var n in names)
        {
            var s = atlas.GetSprite(n);
            Assert.NotNull(s);
            Assert.Equal(n, s!.Name);
            // Something was drawn: a fair share of opaque pixels, and not all the same colour.
            var opaque = 0;
            var colours = new HashSet<Color32>();
            // The sprite is a rectangle inside the shared atlas texture, so the scan begins at its
            // own X and Y and stops before its far edges.
            for (var y = s.Y; y < s.Y + s.Height; y++)
            {
                for (var x = s.X; x < s.X + s.Width; x++)
                {
                    var p = s.Texture.GetPixel(x, y);
                    if (p.a > 200) { opaque++; colours.Add(p); }
                }
            }
            // More than a twelfth of the area must be opaque: a sprite of 48 by 48 has 2,304
            // pixels and needs at least 193.
            Assert.True(opaque > s.Width * s.Height / 12, $"{n}: {opaque} opaque pixels");
            Assert.True(colours.Count > 20, $"{n}: {colours.Count} colours");
            seen.Add(n);
        }
        Assert.Null(atlas.GetSprite("Unknown"));
    }

    /// <summary>
    /// Root mean square: the square root of the mean squared sample, summed in double to limit
    /// rounding over long clips. A constant 0.5 gives 0.5, and an empty span gives 0 because the
    /// divisor is at least 1.
    /// </summary>
    static float Rms(ReadOnlySpan<float> s)
    {
        double acc = 0;
        foreach (var v in s) acc += v * v;
        return (float)Math.Sqrt(acc / Math.Max(1, s.Length));
    }
}
