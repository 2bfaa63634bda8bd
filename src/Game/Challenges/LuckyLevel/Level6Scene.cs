using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Physics;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.UI;
using NineTrials.Game.Actors;
using NineTrials.Game.Content;
using NineTrials.Game.Core;
using NineTrials.Game.SceneBuilders;

namespace NineTrials.Game.Challenges.LuckyLevel;

/// <summary>
/// "Level_6": a games table in a small hall, a contestant before it and a guard behind. Odd rounds
/// shuffle three cups over a coin on the table; even rounds a host flips a big coin onto a marker
/// and the player calls the side with two buttons.
/// </summary>
public static class Level6Scene
{
    public const string SceneName = "Level_6";

    // ---- designer values ---------------------------------------------------------------------

    /// <summary>Shuffle length: 6 s plays about a dozen swaps in round 1, enough to lose track if you blink, short enough to keep the eye on one cup.</summary>
    public const float TimeShuffle = 6f;
    /// <summary>Cup clock: the 2.5 s set-up and the shuffle, then 6.5 s to pick (the ticking starts before the shuffle ends, so there is no rush at the choice).</summary>
    public const float CupTime = CupChangeMan.SetupSeconds + TimeShuffle + 6.5f;
    /// <summary>Coin clock: 10 s to press one of two buttons is plenty without being a wait.</summary>
    public const float CoinTime = 10f;
    /// <summary>Chance of the call coming true: 50 gives 51 in 99, a fair toss with the smallest lean to the player.</summary>
    public const int Rate = 50;
    /// <summary>How high the coin flies (world y): well over the host's head and still in the frame, so the whole flip is seen.</summary>
    public const float TossHeight = 2.05f;

    const float TableTop = 0.8f;
    /// <summary>The cups' parent is scaled so that the cups' resting height (2.93) lands on the table: 0.25 m a unit.</summary>
    const float CupScale = 0.25f;
    static readonly Vector3 CupsAt = new(0f, TableTop - CupChangeMan.RestY * CupScale, 0.05f);
    /// <summary>The coin waits in front of its cup, this far towards the player.</summary>
    const float CoinStartZ = -0.28f;
    static readonly Vector3 ContestantAt = new(-0.7f, 0f, -0.95f);
    static readonly Vector3 GuardAt = new(2.15f, 0f, 1.35f);
    static readonly Vector3 HostAt = new(0f, 0f, 0.55f);
    static readonly Vector3 MarkerAt = new(0f, TableTop + 0.003f, -0.08f);

    // Camera views. Cups: over the contestant's shoulder, then close over the table; coin: the host
    // and the table, then down on the landed coin. A loss pulls back to show the guard.
    static readonly CameraModeInfo CupsHome = CameraModeInfo.Fixed(new Vector3(0.95f, 1.85f, -2.55f), new Vector3(19f, -16f, 0f));
    static readonly CameraModeInfo CupsPlay = CameraModeInfo.Fixed(new Vector3(0f, 1.5f, -1.55f), new Vector3(24f, 0f, 0f));
    // From the right and high enough that the title and the note sit over everyone's heads.
    static readonly CameraModeInfo CoinHome = CameraModeInfo.Fixed(new Vector3(0.9f, 2.2f, -3.4f), new Vector3(16f, -12f, 0f));
    // Back far enough that the contestant stands whole in the frame, clear of the corners' buttons.
    static readonly CameraModeInfo CoinPlay = CameraModeInfo.Fixed(new Vector3(0.25f, 2.1f, -3.5f), new Vector3(15f, -4f, 0f));
    // Steeply down onto the marker: the felt and the coin fill the frame, the host stays out of it.
    static readonly Vector3 CoinClosePos = new(0f, 1.4f, -0.5f), CoinCloseAngles = new(58f, 0f, 0f);
    // High and back, so the fallen contestant lies mid-frame above the banner and the guard is in view.
    static readonly CameraModeInfo LoseView = CameraModeInfo.Fixed(new Vector3(1.0f, 2.2f, -3.6f), new Vector3(24f, -14f, 0f));

    /// <summary>How to call, short enough to stay large on the start screen; the pad moves the drawn pointer and A clicks, as in the menus.</summary>
    static string Hint(int round) => LuckyLevel.GameIndex(round) == 1
        ? "Follow the coin's cup, then click it or press 1 / 2 / 3"
        : "Click HEADS or TAILS, or press H / T";

    [SceneBuilder(SceneName)]
    static void Build(World world)
    {
        // The level object is the picker of this round's game, made once both games are built.
        var scene = LevelScene.Open(world, new LevelOpening
        {
            sun = ShowSet.Sun,
            canvas = { revive = false, hint = Hint(LevelContext.Of(world).Round) },
            home = CupsHome,
            playing = CupsPlay,
            lose = LoseView,
            nearClip = 0.03f,
            clear = CameraClear.SolidColor,
            background = Palette.IndigoDeep,
        });
        var canvas = scene.Canvas;

        BuildRoom();
        BuildTable();
        var contestant = BuildContestant();
        var guard = BuildGuard(contestant);

        var cupGame = BuildCupGame(guard);
        var coinGame = BuildCoinGame(guard, out var hud);

        var selector = new SceneObject("LuckyLevel").AddComponent<LuckyLevel>();
        // Cups and coin buttons are clicked: keys and the pad carry the drawn pointer here.
        selector.SceneObject.AddComponent<PointerPlay>();
        selector.listGame.Add(coinGame);
        selector.listGame.Add(cupGame);
        selector.lblTitleGame = BuildTitle(canvas.HudLayer);
        coinGame.GetComponent<TossCoinMan>()!.title = selector.lblTitleGame;
        var cups = cupGame.GetComponent<CupChangeMan>()!;
        cups.title = selector.lblTitleGame;
        selector.buttonIngame_1 = hud.Left.SceneObject;
        selector.buttonIngame_2 = hud.Right.SceneObject;
        selector.listExtras.Add(hud.Root);
        selector.listExtras.Add(BuildCupHud(cups, canvas.HudLayer));
        hud.Root.Transform.SetParent(canvas.HudLayer.Transform, false);
        scene.AddCamera();
    }

    // ---- room and table ----------------------------------------------------------------------

    static void BuildRoom()
    {
        var room = new SceneObject("Room").Transform;
        // The show's mown lawn inside its deep indigo set.
        ShowSet.Lawn(room, "Floor", new Vector2(10f, 10f), new Vector3(0f, 0f, 1f), depth: 0.1f);
        ShowSet.Stripes(room, 10f, -4f, 6f, 1.2f);
        ShowSet.Wall(room, "BackWall", new Vector3(10f, 4f, 0.1f), new Vector3(0f, 0f, 2.6f), collide: false);
        // An amber rail along the set frames the table from the players' side.
        SceneProps.Box(room, "WallBand", new Vector3(10f, 0.16f, 0.04f), new Vector3(0f, 1.05f, 2.53f), ShowSet.RailMaterial(), collide: false);
        // A round cream stage under the table marks the playing spot.
        SceneProps.Cylinder(room, "Stage", 1.5f, 0.02f, new Vector3(0f, 0.01f, 0f), SceneProps.Solid("Stage", Palette.Cream));
    }

    static void BuildTable()
    {
        var table = new SceneObject("Table").Transform;
        var wood = SceneProps.Solid("TableWood", Palette.WoodDark);
        var felt = SceneProps.Solid("Felt", Palette.MintDark, 0.05f);
        // Deep enough for the cups to pass round each other on the felt.
        SceneProps.Box(table, "Top", new Vector3(1.5f, 0.05f, 1f), new Vector3(0f, TableTop - 0.03f, 0.05f), wood, collide: false);
        // Mint felt, so the amber coin and the indigo cups stand out.
        SceneProps.Box(table, "Felt", new Vector3(1.4f, 0.01f, 0.9f), new Vector3(0f, TableTop - 0.005f, 0.05f), felt, collide: false);
        foreach (var (x, z) in new[] { (-0.68f, -0.39f), (0.68f, -0.39f), (-0.68f, 0.49f), (0.68f, 0.49f) })
            SceneProps.Box(table, "Leg", new Vector3(0.06f, TableTop - 0.05f, 0.06f), new Vector3(x, (TableTop - 0.05f) * 0.5f, z), wood, collide: false);
    }

    // ---- people ------------------------------------------------------------------------------

    static Figure BuildContestant()
    {
        var figure = Contestants.PlayerFigure("Contestant");
        figure.Root.Transform.Position = ContestantAt;
        figure.Root.Transform.LookAt(new Vector3(0f, 0f, 0.1f));
        Contestants.RagdollOn(figure);
        return figure;
    }

    static ArmedGuard BuildGuard(Figure contestant)
    {
        var figure = Figures.CreateGuard("Guard", visor: GuardVisor.Tangerine, gunVisible: false);
        var g = figure.Root;
        g.Transform.Position = GuardAt;
        g.Transform.LookAt(ContestantAt);
        var guard = Contestants.Guard(figure, 1f);
        var shot = g.AddComponent<GuardShot>();
        shot.body = contestant.Root;
        shot.ragdoll = contestant.Ragdoll?.GetComponent<Ragdoll>();
        var bang = g.AddComponent<AudioSource>();
        bang.clip = Sounds.GunShot;
        shot.shot = bang;
        // A light push: the contestant drops by the table, in the lose view, instead of flying off.
        shot.force = 40f;
        return guard;
    }

    // ---- cups --------------------------------------------------------------------------------

    static SceneObject BuildCupGame(ArmedGuard guard)
    {
        var root = new SceneObject("CupGame");
        var level = root.AddComponent<CupChangeMan>();
        level.timeLeft = CupTime;
        level.timeShuffle = TimeShuffle;
        level.armedGuard = guard;
        level.clipRightTrue = Sounds.Coin;
        level.cupLayer = Physics.LayerMask(Layers.Default);
        var source = root.AddComponent<AudioSource>();
        source.clip = Sounds.Whoosh;
        source.volume = 0.35f;
        level.audioSource = source;

        var cups = new SceneObject("Cups", root.Transform);
        cups.Transform.Position = CupsAt;
        cups.Transform.LocalScale = new Vector3(CupScale);

        var coin = BuildCoin("CupCoin", root.Transform, 0.048f, 0.012f);
        coin.Transform.Position = new Vector3(0f, TableTop + 0.006f, CupsAt.Z + CoinStartZ);
        level.coin = coin;

        // The cups are identical on purpose: only the eye can follow the coin.
        var cupMesh = CupMesh();
        var cupMat = SceneProps.Solid("Cup", Palette.IndigoLight, 0.45f);
        for (var i = 0; i < LuckyClips.CupNames.Length; i++)
        {
            var c = new SceneObject(LuckyClips.CupNames[i], cups.Transform);
            c.Transform.LocalPosition = LuckyClips.Slots[i];
            var model = new SceneObject("Model", c.Transform);
            var r = model.AddComponent<MeshRenderer>();
            r.mesh = cupMesh;
            r.sharedMaterial = cupMat;
            var box = c.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.8f, 1f, 0.8f);
            box.Center = new Vector3(0f, 0.5f, 0f);
            box.IsTrigger = true;
            box.Enabled = false;
            var cup = c.AddComponent<Cup>();
            cup.coin = coin.Transform;
            cup.mCollider = box;
            // Just above the felt: half the coin's thickness in the cup's units.
            cup.pointCoin = new Vector3(0f, 0.006f / CupScale, 0f);
            level.cups.Add(c);
        }

        var animator = root.AddComponent<AnimationController>();
        animator.graph = LuckyClips.Shuffle;
        animator.rigRoot = cups.Transform;
        animator.Enabled = false;
        level.swapCupAnimator = animator;

        var views = root.AddComponent<GameViews>();
        views.homeMode = CupsHome;
        views.playingMode = CupsPlay;
        views.loseMode = LoseView;
        views.fieldOfView = 40f;

        root.SetActive(false);
        return root;
    }

    /// <summary>How to pick: a line at the foot of the screen and a key badge in front of each cup, while a pick is possible.</summary>
    static SceneObject BuildCupHud(CupChangeMan level, UiRect hud)
    {
        var root = new SceneObject("CupExtras", hud.Transform);
        var rect = root.AddComponent<UiRect>();
        rect.Stretch();
        var pill = UiFactory.Image(rect.Transform, "PickHint", Palette.IndigoDeep.WithAlpha(0.86f), cornerRadius: 36f);
        pill.Rect.Place(new Vector2(0.5f, 0f), new Vector2(1000f, 76f), new Vector2(0f, 60f));
        pill.raycastTarget = false;
        var text = UiKit.Text(pill.Rect, "Text", "CLICK THE COIN'S CUP OR PRESS 1 / 2 / 3", 40f, Palette.Amber);
        text.Rect.Stretch(24f, 0f, 24f, 0f);
        text.bestFit = true;
        text.raycastTarget = false;
        pill.SceneObject.SetActive(false);

        var hint = root.AddComponent<CupPickHint>();
        hint.level = level;
        hint.prompt = pill.SceneObject;
        hint.badges = new UiRect[LuckyClips.CupNames.Length];
        for (var i = 0; i < hint.badges.Length; i++)
        {
            var badge = UiFactory.Image(rect.Transform, "Key" + (i + 1), Palette.IndigoDeep.WithAlpha(0.9f), cornerRadius: 30f);
            badge.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(60f, 60f), Vector2.Zero);
            badge.raycastTarget = false;
            var key = UiKit.Text(badge.Rect, "Text", (i + 1).ToString(), 40f, Palette.Cream);
            key.Rect.Stretch();
            key.raycastTarget = false;
            badge.SceneObject.SetActive(false);
            hint.badges[i] = badge.Rect;
        }
        return root;
    }

    /// <summary>A cup upside down: open at its origin, closed 0.9 units up, a pale band round the middle.</summary>
    static Mesh CupMesh()
    {
        var body = Shapes.Transformed(Shapes.Cylinder("CupBody", 0.27f, 0.36f, 0.9f, 20), new Vector3(0f, 0.45f, 0f), Quaternion.Identity);
        var band = Shapes.Tint(Shapes.Transformed(Shapes.Cylinder("CupBand", 0.325f, 0.335f, 0.12f, 20, caps: false), new Vector3(0f, 0.36f, 0f), Quaternion.Identity, new Vector3(1.02f, 1f, 1.02f)), Palette.Cream);
        var knob = Shapes.Transformed(Shapes.Sphere("CupKnob", 0.1f, 12, 8), new Vector3(0f, 0.93f, 0f), Quaternion.Identity);
        return Shapes.Merge("Cup", body, band, knob);
    }

    // ---- coin toss ---------------------------------------------------------------------------

    sealed class CoinHud
    {
        public SceneObject Root = null!;
        public Button Left = null!, Right = null!;
    }

    static SceneObject BuildCoinGame(ArmedGuard guard, out CoinHud hud)
    {
        var root = new SceneObject("CoinGame");
        var level = root.AddComponent<TossCoinMan>();
        level.timeLeft = CoinTime;
        level.rate = Rate;
        level.tossHeight = TossHeight;
        level.armedGuard = guard;
        level.clipRightTrue = Sounds.Coin;
        level.posCamShowCoin = CoinClosePos;
        level.angleCamShowCoin = CoinCloseAngles;
        var source = root.AddComponent<AudioSource>();
        source.clip = Sounds.Whoosh;
        source.volume = 0.5f;
        level.audioSource = source;

        // The host, in a waistcoat of its own colours, holding the coin up to show it.
        var host = Figures.CreateContestant("Host", root.Transform, number: 1, withRagdoll: false, graph: LuckyClips.Tosser);
        host.Root.Transform.Position = HostAt;
        host.Root.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        level.mAnimator = host.Animator;
        host.Root.AddComponent<TossHand>().level = level;

        var coin = BuildCoin("TossCoin", root.Transform, 0.085f, 0.016f);
        var hand = host.Bone(HumanRig.HandR);
        // Pinched upright in the fingers, face to the players.
        coin.Transform.Position = hand.Position + new Vector3(0f, -0.09f, -0.02f);
        coin.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        coin.Transform.SetParent(hand, true);
        level.coin = coin;

        var marker = new SceneObject("CoinMarker", root.Transform);
        marker.Transform.Position = MarkerAt;
        var ring = new SceneObject("Ring", marker.Transform);
        var rr = ring.AddComponent<MeshRenderer>();
        rr.mesh = Shapes.Torus("MarkerRing", 0.12f, 0.008f, 28, 6);
        rr.sharedMaterial = SceneProps.Solid("Marker", Palette.Cream);
        level.pointCoin = marker.Transform;
        // The coin sits on the marker by half its thickness.
        var seat = new SceneObject("Seat", marker.Transform);
        seat.Transform.LocalPosition = new Vector3(0f, 0.008f, 0f);
        level.pointCoin = seat.Transform;

        var views = root.AddComponent<GameViews>();
        views.homeMode = CoinHome;
        views.playingMode = CoinPlay;
        views.loseMode = LoseView;
        views.fieldOfView = 50f;

        hud = BuildCoinHud(level);
        root.SetActive(false);
        return root;
    }

    /// <summary>The two side buttons and the note that this one is pure luck.</summary>
    static CoinHud BuildCoinHud(TossCoinMan level)
    {
        var go = new SceneObject("CoinHud");
        var rect = go.AddComponent<UiRect>();
        rect.Stretch();
        var group = new SceneObject("GroupButton", go.Transform);
        group.AddComponent<UiRect>().Stretch();
        level.groupButton = group;
        var groupRect = group.GetComponent<UiRect>()!;

        // In the bottom corners, beside the start banner and clear of the people.
        var left = UiKit.Button(groupRect, "ButtonHeads", "HEADS", Palette.Amber, new Vector2(0f, 0f), new Vector2(360f, 170f), new Vector2(60f, 60f), Palette.Ink);
        var right = UiKit.Button(groupRect, "ButtonTails", "TAILS", Palette.Mint, new Vector2(1f, 0f), new Vector2(360f, 170f), new Vector2(-60f, 60f), Palette.Ink);
        left.onClick += () => { level.EffectButton(left.SceneObject); level.OnClick(true); };
        right.onClick += () => { level.EffectButton(right.SceneObject); level.OnClick(false); };
        level.sideButtons[0] = left;
        level.sideButtons[1] = right;
        KeyHint(left, "KEY H / \u2190");
        KeyHint(right, "KEY T / \u2192");

        // With the buttons, so it goes when the call is made and leaves the sky to the coin.
        var pill = UiFactory.Image(groupRect.Transform, "LuckNote", Palette.IndigoDeep.WithAlpha(0.6f), cornerRadius: 34f);
        pill.Rect.Place(new Vector2(0.5f, 1f), new Vector2(940f, 68f), new Vector2(0f, -238f));
        pill.raycastTarget = false;
        var note = UiKit.Text(pill.Rect, "Text", "Pure luck: call a side, the coin decides.", 40f, Palette.Cream);
        note.Rect.Stretch(20f, 0f, 20f, 0f);
        note.bold = false;
        note.outlineWidth = 2f;
        note.raycastTarget = false;
        return new CoinHud { Root = go, Left = left, Right = right };
    }

    // The key inside the button, under its word, in the button's own ink.
    static void KeyHint(Button b, string text)
    {
        UiKit.LabelOf(b)?.Rect.Stretch(24f, 56f, 24f, 8f);
        var hint = UiKit.Text(b.Rect, "Keys", text, 32f, Palette.Ink);
        hint.Rect.Place(new Vector2(0.5f, 0f), new Vector2(320f, 48f), new Vector2(0f, 14f));
        hint.shadowOffset = Vector2.Zero;
        hint.raycastTarget = false;
    }

    static Label BuildTitle(UiRect hud)
    {
        var title = UiKit.Text(hud, "TitleGame", "", 62f, Palette.Cream);
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(1500f, 90f), new Vector2(0f, -160f));
        title.outlineWidth = 3f;
        title.bestFit = true;
        title.raycastTarget = false;
        return title;
    }

    /// <summary>The faces: "heads" a cream sun with an H, "tails" a mint disc in a cream ring with a T; the buttons wear the same colours.</summary>
    static readonly Color FaceUp = Palette.Cream;
    static readonly Color FaceDown = Palette.Mint;

    static SceneObject BuildCoin(string name, Transform parent, float radius, float thickness)
    {
        var coin = new SceneObject(name, parent);
        var r = coin.AddComponent<MeshRenderer>();
        r.mesh = CoinMesh(radius, thickness);
        r.sharedMaterial = new Material("CoinGold", Color.White) { Smoothness = 0.8f };
        return coin;
    }

    static Mesh CoinMesh(float radius, float thickness)
    {
        var gold = Palette.Gold;
        var rim = Shapes.Tint(Shapes.Cylinder("CoinRim", radius, radius, thickness, 28), gold);
        var h = thickness * 0.5f;
        // Heads (up, +y): a bright sun disc with a ring of rays.
        var parts = new List<Mesh> { rim };
        parts.Add(Shapes.Tint(Shapes.Transformed(Shapes.Cylinder("Sun", radius * 0.42f, radius * 0.42f, 0.002f, 20), new Vector3(0f, h + 0.0006f, 0f), Quaternion.Identity), FaceUp));
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8f;
            var at = new Vector3(MathF.Cos(a) * radius * 0.66f, h + 0.0006f, MathF.Sin(a) * radius * 0.66f);
            parts.Add(Shapes.Tint(Shapes.Transformed(Shapes.Box("Ray", new Vector3(radius * 0.2f, 0.002f, radius * 0.08f)), at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a)), FaceUp));
        }
        // An ink H on the sun: the face reads as heads without knowing the sun.
        var hy = h + 0.0018f;
        var bar = radius * 0.07f;
        var tall = radius * 0.5f;
        parts.Add(Mark(new Vector3(bar, 0.002f, tall), new Vector3(-radius * 0.14f, hy, 0f), Palette.Ink));
        parts.Add(Mark(new Vector3(bar, 0.002f, tall), new Vector3(radius * 0.14f, hy, 0f), Palette.Ink));
        parts.Add(Mark(new Vector3(radius * 0.28f, 0.002f, bar), new Vector3(0f, hy, 0f), Palette.Ink));
        // Tails (down, −y): a teal disc in a cream ring.
        parts.Add(Shapes.Tint(Shapes.Transformed(Shapes.Cylinder("TailRing", radius * 0.8f, radius * 0.8f, 0.002f, 24), new Vector3(0f, -h - 0.0006f, 0f), Quaternion.Identity), Palette.Cream));
        parts.Add(Shapes.Tint(Shapes.Transformed(Shapes.Cylinder("TailDisc", radius * 0.62f, radius * 0.62f, 0.002f, 24), new Vector3(0f, -h - 0.0012f, 0f), Quaternion.Identity), FaceDown));
        // A cream T on the teal disc; the landing turns the coin over about x, so its bar sits at −z here
        // to read the right way up on the marker.
        var ty = -h - 0.0024f;
        var tw = radius * 0.5f;
        parts.Add(Mark(new Vector3(tw, 0.002f, radius * 0.1f), new Vector3(0f, ty, -tw * 0.45f), Palette.Cream));
        parts.Add(Mark(new Vector3(radius * 0.1f, 0.002f, tw), new Vector3(0f, ty, 0.05f * tw), Palette.Cream));
        return Shapes.Merge("Coin", parts.ToArray());
    }

    static Mesh Mark(Vector3 size, Vector3 at, Color colour)
    {
        return Shapes.Tint(Shapes.Transformed(Shapes.Box("Mark", size), at, Quaternion.Identity), colour);
    }
}
