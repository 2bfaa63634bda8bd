using System.Collections;
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.UI;
using NineTrials.Game.Actors;
using NineTrials.Game.Content;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Game.Challenges.GlassBridge;

/// <summary>
/// The glass bridge: rows of paired panes over a deep drop, one pane of each row toughened. When
/// play starts the safe pane of each row flashes once, nearest first; the player jumps row by row
/// on memory, AI contestants follow behind on a schedule, and when time runs out the whole bridge
/// shatters. A rewarded ad replays the flashes. A long bridge forgives a few slips of memory: while
/// saves are left, a wrong pane cracks under the player before it gives way (see <see cref="Glass"/>).
/// </summary>
public sealed class GlassRoad : LevelManager, IHint
{
    /// <summary>Rows stand this far apart along +z; a spacer sits half way between two.</summary>
    public const float RowSpacing = 3.8f;
    /// <summary>One row more per round, up to this many.</summary>
    public const int MaxRows = 15;
    /// <summary>The goal object sits this many rows before the end (its platform reaches past the last row).</summary>
    public const int GoalRowOffset = 5;
    /// <summary>Height of the start and goal platforms, and how far past the last row one lands on the goal.</summary>
    public const float GoalHeight = 15.26f;
    public const float GoalDistance = 4.5f;
    /// <summary>The AI schedule waits for the flashes plus this, then sends one contestant every <see cref="AiInterval"/>.</summary>
    public const float AiLeadTime = 3f;
    public const float AiInterval = 10f;
    /// <summary>The first flash waits this long after the camera has arrived, so the eye has settled on the bridge.</summary>
    public const float FlashLead = 0.5f;
    /// <summary>Where contestants made from the template appear: on the start platform at z 2, x a whole number −2..1.</summary>
    public const float AiSpawnZ = 2f;
    public const float ResultDelay = 5f;
    /// <summary>One save for every six rows, rounded up: a slip in about ten flashes is forgiven, guessing is not.</summary>
    public const int RowsPerSave = 6;
    /// <summary>The saves gauge's icons: mint and full while left, a small grey chip once spent.</summary>
    public static readonly Color SaveLit = Palette.Mint;
    public static readonly Color SaveSpent = Palette.SlateLight;
    public static readonly Vector2 SaveIconSize = new(40f, 46f);

    /// <summary>The running glass bridge of the current world.</summary>
    public static GlassRoad? mInstance => Instance as GlassRoad;

    public List<SceneObject> poolRoad = new();
    public List<SceneObject> poolEmpty = new();
    public SceneObject? goalObject;
    public List<GlassRow> listGlassRow = new();
    public float delayPerBlink;
    /// <summary>Seconds a pane stays lit in a flash.</summary>
    public float durationBlink;
    public BridgeContestant? player;
    public int numRow;
    public SceneObject? playerAI;
    public List<PlayerGlassBridgeAI> listAi = new();
    public SceneObject? buttonHint;
    /// <summary>
    /// Copies of <see cref="playerAI"/> made when the scene loads, inactive; the schedule takes the
    /// next one instead of copying the template mid-play, so sending a contestant costs no build.
    /// </summary>
    public List<SceneObject> poolAi = new();
    /// <summary>Wrong panes that will still crack before they give way.</summary>
    public int savesLeft;
    /// <summary>The saves gauge: one pane icon per save, lit while it is left.</summary>
    public List<Image> saveIcons = new();
    /// <summary>"HOP ACROSS" over the side to hop to, shown while a pane cracks under the player.</summary>
    public SceneObject? hopLeft, hopRight;

    [NotCopied] Sequence? blinkRoad;
    [NotCopied] bool shownOnce;
    [NotCopied] Vector3 overview;
    [NotCopied] MoveLeftRight? jumper;
    [NotCopied] WaitSeconds? perBlink;

    /// <summary>The first flash sequence, or a replay, is running.</summary>
    public bool IsBlinking => blinkRoad != null && blinkRoad.IsRunning;

    /// <summary>The camera hangs over the whole bridge: from the start tap to the end of the first showing, and during a replay.</summary>
    public bool ShowsWholeBridge => !shownOnce || IsBlinking;

    /// <summary>Where the camera sees every row of this bridge at once (see <see cref="Overview"/>).</summary>
    public Vector3 OverviewPosition => overview;

    /// <summary>Rows for a base count and a round: one more per round, at most <see cref="MaxRows"/>.</summary>
    public static int RowsFor(int baseRows, int round) => Math.Min(baseRows + Math.Max(0, round), MaxRows);

    /// <summary>Saves for a bridge of <paramref name="rows"/> rows.</summary>
    public static int SavesFor(int rows) => (rows + RowsPerSave - 1) / RowsPerSave;

    /// <summary>AI contestants sent over a bridge of <paramref name="rows"/> rows.</summary>
    public static int AiFor(int rows) => Math.Max(0, rows - 2);

    protected override void Prepare(LevelContext context)
    {
        numRow = RowsFor(numRow, context.Round);
        savesLeft = SavesFor(numRow);
        InitRoad();
        MakeCopies();
        ShowSaves();
    }

    protected override string? RoundNote(LevelContext context) => context.Round >= 1
        ? $"{numRow} rows to remember, {savesLeft} saves: the clock waits while they flash" : null;

    /// <summary>A wrong pane under the player cracks first: a save is left and the first showing is over
    /// (the saves forgive a slip of memory, not a jump ahead of the flashes).</summary>
    public bool Forgives => savesLeft > 0 && shownOnce;

    /// <summary>Spends a save; false when none is left.</summary>
    public bool TakeSave()
    {
        if (savesLeft <= 0) return false;
        savesLeft--;
        ShowSaves();
        return true;
    }

    void ShowSaves()
    {
        for (var i = 0; i < saveIcons.Count; i++)
        {
            var icon = saveIcons[i];
            if (!icon.Alive()) continue;
            icon.SceneObject.SetActive(i < SavesFor(numRow));
            var left = i < savesLeft;
            icon.color = left ? SaveLit : SaveSpent;
            icon.Rect.sizeDelta = left ? SaveIconSize : SaveIconSize * 0.45f;
        }
    }

    /// <summary>The player's jumper, looked up once.</summary>
    MoveLeftRight? Jumper => jumper.Alive() ? jumper : jumper = player.Alive() ? player!.GetComponent<MoveLeftRight>() : null;

    protected override void OnFrame()
    {
        // The prompt points at the pane to hop to, and only while there is one to hop to.
        var jumper = Jumper;
        var cracked = jumper != null && IsRunning && jumper.Cracked != null && !jumper.IsMoving;
        var x = jumper != null ? jumper.Transform.Position.X : 0f;
        Show(hopLeft, cracked && x > 0f);
        Show(hopRight, cracked && x < 0f);
    }

    static void Show(SceneObject? o, bool on)
    {
        if (o.Alive() && o.ActiveSelf != on) o.SetActive(on);
    }

    void InitRoad()
    {
        if (poolRoad.Count < numRow || poolEmpty.Count < numRow)
        {
            Log.Error($"{this}: {numRow} rows wanted but the pools hold {poolRoad.Count} rows and {poolEmpty.Count} spacers; the bridge is shorter.");
            numRow = Math.Min(numRow, Math.Min(poolRoad.Count, poolEmpty.Count));
        }
        for (var i = 0; i < numRow; i++)
        {
            var rowObject = poolRoad[0];
            var row = rowObject.GetComponent<GlassRow>();
            if (row != null) listGlassRow.Add(row);
            rowObject.SetActive(true);
            rowObject.Transform.LocalPosition = new Vector3(0f, 0f, RowSpacing * i);
            poolRoad.RemoveAt(0);

            var spacer = poolEmpty[0];
            spacer.SetActive(true);
            spacer.Transform.LocalPosition = new Vector3(0f, 0f, RowSpacing * i + RowSpacing / 2f);
            poolEmpty.RemoveAt(0);

            if (i == numRow - 1) row?.SetFinal();
        }
        if (goalObject.Alive()) goalObject.Transform.LocalPosition = new Vector3(0f, 0f, RowSpacing * (numRow - GoalRowOffset));
        // From the start line to the goal's finish strip.
        var bridge = listGlassRow.Count > 0 && listGlassRow[0].Transform.Parent is { } parent ? parent.Position : Level2Scene.BridgeOrigin;
        overview = Overview.Framing(bridge.Y, PlayerGlassBridgeAI.EdgeZ - 0.8f, bridge.Z + RowSpacing * (numRow - 1) + RowSpacing * 0.5f + 1.2f);
    }

    /// <summary>The contestants beyond the scene's own are copied from the template now, while the level waits.</summary>
    void MakeCopies()
    {
        if (playerAI == null) return;
        var wanted = AiFor(numRow) - Math.Min(3, listAi.Count);
        for (var i = poolAi.Count; i < wanted; i++)
        {
            var copy = SceneObject.Instantiate(playerAI);
            copy.SetActive(false);
            poolAi.Add(copy);
        }
    }

    protected override void OnPlay()
    {
        blinkRoad = StartSequence(CoBlinkRoad());
        StartSequence(InitAI());
    }

    WaitSeconds PerBlink()
    {
        if (perBlink == null || perBlink.Duration != delayPerBlink) perBlink = Wait.Seconds(delayPerBlink);
        return perBlink;
    }

    /// <summary>The clock waits while the panes flash: the showing is for watching, and a long bridge's
    /// showing would otherwise eat the time needed to cross it.</summary>
    protected internal override bool ClockRuns => !IsBlinking;

    /// <summary>The first flashes: each row picks its safe pane only when the sequence reaches it.</summary>
    public IEnumerator CoBlinkRoad()
    {
        yield return Wait.Seconds(FlashLead);
        for (var i = 0; i < listGlassRow.Count; i++)
        {
            listGlassRow[i].RandomHardGlass();
            yield return PerBlink();
        }
        shownOnce = true;
        if (buttonHint.Alive()) buttonHint.SetActive(true);
    }

    /// <summary>The hint: the same flashes again. The hint button hid itself and comes back when they end.</summary>
    public void ReBlinkRoad()
    {
        if (IsBlinking) StopSequence(blinkRoad);
        blinkRoad = StartSequence(CoReBlinkRoad());
    }

    public IEnumerator CoReBlinkRoad()
    {
        // The rows behind the player are known already: the replay starts at the one ahead.
        for (var i = ReplayFromRow(); i < listGlassRow.Count; i++)
        {
            listGlassRow[i].ReBlink();
            yield return PerBlink();
        }
        if (buttonHint.Alive()) buttonHint.SetActive(true);
    }

    void IHint.ShowHint() => ReBlinkRoad();

    /// <summary>The first row a hint replays: the one the player stands before (the last row at the most).</summary>
    public int ReplayFromRow()
    {
        var jumper = Jumper;
        var ahead = jumper != null ? jumper.RowIndex + 1 : 0;
        return Math.Clamp(ahead, 0, Math.Max(0, listGlassRow.Count - 1));
    }

    /// <summary>Sends the AI contestants one by one behind the player, whatever happens meanwhile.</summary>
    IEnumerator InitAI()
    {
        var n = AiFor(numRow);
        if (n <= 0) yield break;
        yield return Wait.Seconds(FlashLead + delayPerBlink * numRow + AiLeadTime);
        Send(0);
        var interval = Wait.Seconds(AiInterval);
        for (var k = 1; k < n; k++)
        {
            yield return interval;
            Send(k);
        }
    }

    void Send(int k)
    {
        if (k >= 3 || k >= listAi.Count)
        {
            var made = NextCopy();
            if (made == null) return;
            made.Transform.Position = new Vector3(Rng.Range(-2, 2), GoalHeight, AiSpawnZ);
            made.SetActive(true);
            var ai = made.GetComponent<PlayerGlassBridgeAI>();
            if (ai == null) return;
            listAi.Add(ai);
            ai.StartJump();
            return;
        }
        if (listAi[k].Alive()) listAi[k].StartJump();
    }

    SceneObject? NextCopy()
    {
        if (poolAi.Count > 0)
        {
            var o = poolAi[0];
            poolAi.RemoveAt(0);
            return o;
        }
        if (playerAI == null)
        {
            Log.Error($"{this}: no AI template to send another contestant.");
            return null;
        }
        return SceneObject.Instantiate(playerAI);
    }

    protected override void OnTimeUp()
    {
        BrokenAllGlass();
        Finish(Outcome.Lose, ResultDelay);
    }

    /// <summary>Time is up: every pane breaks and everyone still on the way falls, the human without a revive.</summary>
    void BrokenAllGlass()
    {
        for (var i = 0; i < listGlassRow.Count; i++) listGlassRow[i].Broken();
        for (var i = 0; i < listAi.Count; i++)
        {
            var ai = listAi[i];
            if (ai.Alive() && !ai.isDead) ai.DieGlass();
        }
        if (player.Alive() && player.SceneObject.ActiveSelf) player.AutoDie();
    }
}
