using System.Collections;
using NineTrials.Engine;
using NineTrials.Engine.Navigation;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.UI;
using NineTrials.Game.Actors;
using NineTrials.Game.Content;
using NineTrials.Game.Core;
using NineTrials.Game.Services;
using NineTrials.Game.Shop;

namespace NineTrials.Game.Challenges.KnifeHunt;

/// <summary>
/// The knife hunt: the contestant roams an arena of hunters under one of four rule sets picked by
/// the round (survive the clock, kill a number, kill them all, some in the dark). The level ends
/// when the clock runs out or no hunter is left, and the rule set decides the result.
/// </summary>
public sealed class LevelThrowKnife : LevelManager, IKillCounter
{
    public const int MaxHunters = 30;
    public const int HuntersPerRound = 2;
    public const float TimePerRound = 5f;
    public const float MaxRoundTime = 45f;
    /// <summary>How many hunters hunt the contestant at once: six of a small field, one fewer for every
    /// four more hunters, never fewer than two. A crowded arena presses by its numbers alone, and a
    /// pack a person can keep ahead of leaves the rest to keep their beats.</summary>
    public const int MaxPack = 6, MinPack = 2, HuntersPerPackPlace = 3;
    const float ResultDelay = 3f;

    public List<Condition> listCondition = new();
    public static LevelThrowKnife? mInstance => Instance as LevelThrowKnife;
    public Condition? currentCondition;
    public int totalKill;
    public List<PathFindingAI> listEnemies = new();
    public List<SceneObject> listMap = new();
    public PlayerThrowKnife? player;
    public Label? lbltimeLeft;
    public Label? lblNumToKill;
    public Label? lblKillAll;
    public int numAi;
    public Color colorTurnOff = Palette.IndigoDeep;
    /// <summary>The hunters' floor; baked once the round's map is in place.</summary>
    public NavSurface? navSurface;

    [NotCopied] int shownRemaining = int.MinValue;
    // The shop outlives the level: the one this level listens to is the one it leaves.
    [NotCopied] ItemShopManager? shop;

    public int CurrentMap { get; private set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (IsDuplicate) return;
        // The shop puts the level's light back as it closes; the darkness goes on again over it.
        shop = ItemShopManager.Instance;
        if (shop.Alive()) shop.Closed += TurnLightsOff;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (IsDuplicate) return;
        if (shop != null) shop.Closed -= TurnLightsOff;
        shop = null;
    }

    protected override void Prepare(LevelContext context)
    {
        var round = context.Round;

        if (listMap.Count > 0)
        {
            CurrentMap = round % listMap.Count;
            if (listMap[CurrentMap].Alive()) listMap[CurrentMap].SetActive(true);
        }
        if (listCondition.Count == 0)
        {
            Log.Error($"{this}: no rule sets; playing a 30 s survival round.");
            listCondition.Add(new Condition { timeLeft = 30f });
        }
        currentCondition = listCondition[round % listCondition.Count];
        TurnLightsOff();
        var baseAi = numAi;
        timeLeft = round % 4 == 0 ? MathF.Min(timeLeft + TimePerRound * round, MaxRoundTime) : currentCondition.timeLeft;
        if (navSurface.Alive()) navSurface.Bake();
        numAi = Math.Min(numAi + HuntersPerRound * round, MaxHunters);
        var pack = Math.Clamp(MaxPack - (numAi - baseAi) / HuntersPerPackPlace, MinPack, MaxPack);
        foreach (var h in listEnemies)
        {
            if (!h.Alive()) continue;
            h.huntShare = currentCondition.huntShare;
            h.pack = pack;
        }
        StartSequence(SetNumAI());
    }

    /// <summary>The round's goal, and from round 1 how many hunters it brings.</summary>
    protected override string? RoundNote(LevelContext context)
    {
        var c = currentCondition;
        if (c == null) return null;
        var dark = c.isTurnOffLight ? " in the dark" : "";
        var goal = c.isNumKillGame ? $"Take down {c.NumToKill} hunters{dark}"
            : c.isKillAll ? $"Take down all {numAi} hunters{dark}"
            : $"Stay alive{dark}: the hunters are coming for you";
        return context.Round == 0 || c.isKillAll ? goal : $"{goal} ({numAi} hunters)";
    }

    /// <summary>Keeps the round's number of hunters, switching off the last ones in the list.</summary>
    public IEnumerator SetNumAI()
    {
        while (listEnemies.Count > numAi)
        {
            var last = listEnemies[^1];
            if (last.Alive()) last.SceneObject.SetActive(false);
            listEnemies.RemoveAt(listEnemies.Count - 1);
            yield return null;
        }
    }

    public void TurnLightsOff()
    {
        if (currentCondition == null || !currentCondition.isTurnOffLight) return;
        if (player.Alive())
        {
            if (player.lightPoint.Alive()) player.lightPoint.SetActive(true);
            if (player.radar.Alive()) player.radar.Transform.LocalScale = player.rangeInDark;
            if (player.spriteRadar.Alive()) player.spriteRadar.color = Level9Scene.RingDark.WithAlpha(player.alphaRadar);
        }
        var rs = World.Current.RenderSettings;
        rs.AmbientMode = AmbientMode.Flat;
        rs.AmbientColor = colorTurnOff;
        rs.AmbientSkyColor = colorTurnOff;
        var sun = SceneLight();
        if (sun.Alive()) sun.Enabled = false;
        // The hunters light their own lamps.
        foreach (var h in listEnemies)
        {
            if (!h.Alive()) continue;
            h.ShowLamps(true);
        }
    }

    public void TurnLightsOn()
    {
        if (player.Alive() && player.lightPoint.Alive()) player.lightPoint.SetActive(false);
        foreach (var h in listEnemies)
            if (h.Alive()) h.ShowLamps(false);
        World.Current.RenderSettings.AmbientMode = AmbientMode.Trilight;
        var sun = SceneLight();
        if (sun.Alive()) sun.Enabled = true;
    }

    static Light? SceneLight() => SceneObject.Find(RenderSettings.SceneLightName)?.GetComponent<Light>();

    protected override void OnPlay()
    {
        var c = currentCondition;
        var panel = c == null ? lbltimeLeft : c.isNumKillGame ? lblNumToKill : c.isKillAll ? lblKillAll : lbltimeLeft;
        var parent = panel.Alive() ? panel.Transform.Parent : null;
        if (parent != null) parent.SceneObject.SetActive(true);
    }

    public void AddKill() => totalKill++;

    /// <summary>Kills still needed, never below zero.</summary>
    public int KillsRemaining => Math.Max(0, (currentCondition?.NumToKill ?? 0) - totalKill);

    protected override void OnTimeUp() => Settle();

    public override string DeathReason(bool blast) => "Caught by a hunter";

    protected override void OnFrame()
    {
        if (IsDuplicate || !IsRunning || currentCondition == null) return;
        var remaining = KillsRemaining;
        if (remaining != shownRemaining && lblNumToKill.Alive())
        {
            shownRemaining = remaining;
            lblNumToKill.text = remaining.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        }
        // A kill round is over the moment its count is met: nobody waits out the clock for a win they have.
        if (listEnemies.Count == 0 || (currentCondition.isNumKillGame && remaining == 0)) Settle();
    }

    /// <summary>The end check, at the time-out, when no hunter is left or when the kill count is met.</summary>
    void Settle()
    {
        if (HasEnded) return;
        if (IsWon())
        {
            if (player.Alive()) player.Victory();
            Finish(Outcome.Win, ResultDelay);
        }
        else
        {
            Finish(Outcome.Lose, ResultDelay);
        }
    }

    /// <summary>The result of the end check under the current rule set.</summary>
    public bool IsWon()
    {
        var c = currentCondition!;
        var noneLeft = listEnemies.Count == 0;
        if (c.isNumKillGame) return totalKill >= c.NumToKill || (c.isKillAll && noneLeft);
        if (c.isKillAll) return noneLeft;
        return true;
    }
}
