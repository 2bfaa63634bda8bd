using System.Collections;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.Storage;
using NineTrials.Game.Services;
using NineTrials.Game.Shop;

namespace NineTrials.Game.Core;

/// <summary>
/// The long-lived state of the game: coins, level and round, the player's hat and skin lists,
/// the boot sequence, scene switching and look-ups of cosmetic assets.
/// </summary>
public sealed class GameManager : SingletonComponent<GameManager>
{
    // The long-lived managers keep their entry, as a destroyed copy is still told apart by Alive().
    protected override bool ClearOnDestroy => false;

    /// <summary>Set on the scene object; nothing reads it.</summary>
    public Component? mPlayer;
    public GameState gameState;
    public int currentMoney;
    public int processBonus;
    public int currentLevel = 1;
    public int currentRound;
    public int currentMoneyPerLevel = FirstLevelPay;
    public ItemData? currentSkin;
    public ItemData? currentHat;
    public string currentItemBonus = "";
    public TypeItem currentTypeItem;
    public SpriteAtlas? hatsSpriteAtlas;
    public SpriteAtlas? SkinsSpriteAtlas;
    public List<Texture2D> listTextureSkin = new();
    public List<SceneObject> listHatsPrefabs = new();
    public Transform? rootHats;
    public ListItemData listHat = new();
    public ListItemData listSkin = new();
    public ItemShopManager? itemShopManager;

    /// <summary>Run the boot sequence when started (tests of single screens turn it off).</summary>
    public bool runBoot = true;

    /// <summary>What a fresh game pays for its first won level.</summary>
    public const int FirstLevelPay = 200;
    /// <summary>Each win raises the pay of the next by this much.</summary>
    public const int PayStep = Constant.LEVEL_BONUS_MONEY;
    /// <summary>Levels in a round; the level after the last one is level 1 of the next round.</summary>
    public const int LevelsPerRound = 9;
    /// <summary>Seconds the loading screen stays after the shop is built.</summary>
    const float SplashHoldSeconds = 3f;

    IPreferenceStore Store => SceneObject.World?.Prefs ?? World.Current.Prefs;


    protected override void OnStart()
    {
        if (runBoot && Instance == this) StartSequence(CoBoot());
    }

    IEnumerator CoBoot()
    {
        var step = Wait.Seconds(0.1f);
        Time.TargetFrameRate = 300;
        var items = ItemDataManager.Instance;
        if (items.Alive()) items!.LoadData();
        else LoadData();
        // A scene the host asked for goes up as soon as the saved state is in, and stays.
        var asked = GameSetup.TakeAskedScene(SceneObject.World ?? World.Current);
        if (asked != null) LoadAskedScene(asked);
        yield return step;

        BumpBar(0.1f);
        BumpBar(0.1f);
        if (AdManager.Instance.Alive()) AdManager.Instance!.RequestAdsAtStartGame();
        yield return step;

        BumpBar(0.1f);
        if (FireBaseManager.Instance.Alive()) FireBaseManager.Instance!.InitFireBase();
        yield return step;

        BumpBar(0.1f);
        if (itemShopManager.Alive()) itemShopManager!.LoadItem();
        yield return Wait.Seconds(SplashHoldSeconds);

        BumpBar(0.2f);
        PlayerSettings.ApplySound(SceneObject.World ?? World.Current);
        if (asked != null) yield break;
        FallBackToABuiltLevel();
        LoadCurrentLevel();
    }

    void LoadAskedScene(string scene)
    {
        // Playing level N means being at level N: a win saves N + 1 and analytics name N.
        if (TryParseLevelScene(scene, out var level)) currentLevel = level;
        World.Current.Scenes.Load(scene);
    }

    // A saved level whose scene is not in this build would leave the game on the loading screen;
    // play the lowest level there is instead. The saved value stays as it was.
    void FallBackToABuiltLevel()
    {
        var scenes = World.Current.Scenes;
        if (scenes.IsRegistered(LevelSceneName(currentLevel))) return;
        for (var n = 1; n <= LevelsPerRound; n++)
        {
            if (!scenes.IsRegistered(LevelSceneName(n))) continue;
            Log.Warn($"Level {currentLevel} has no scene in this build; playing level {n} (the saved level is kept).");
            currentLevel = n;
            return;
        }
        Log.Error("No level scene is registered; the game cannot leave the loading screen.");
    }

    static void BumpBar(float amount)
    {
        var splash = SplashScreen.Instance;
        if (splash.Alive()) splash!.Bump(amount);
    }

    // ---- scene switching ---------------------------------------------------------------

    public const string LevelScenePrefix = "Level_";

    /// <summary>
    /// The scene that plays level <paramref name="level"/>: "Level_" and the number, counted round
    /// the nine scenes, so a practised level 60 (or a retry of it) plays Level_6.
    /// </summary>
    public static string LevelSceneName(int level) => LevelScenePrefix + NumberText.Of(SceneOfLevel(level));

    /// <summary>1..9: the scene number that plays level <paramref name="level"/> (any level of 1 and up).</summary>
    public static int SceneOfLevel(int level) => level < 1 ? 1 : (level - 1) % LevelsPerRound + 1;

    /// <summary>The level number of a scene named "Level_N" with N in 1..9.</summary>
    public static bool TryParseLevelScene(string? scene, out int level)
    {
        level = 0;
        if (scene == null || !scene.StartsWith(LevelScenePrefix, StringComparison.Ordinal)) return false;
        var digits = scene.AsSpan(LevelScenePrefix.Length);
        if (digits.Length == 0 || digits[0] == '+' || digits[0] == '-') return false;
        return int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out level)
            && level >= 1 && level <= LevelsPerRound;
    }

    /// <summary>Loads "Level_" + <see cref="currentLevel"/> at once.</summary>
    public void LoadCurrentLevel() => World.Current.Scenes.Load(LevelSceneName(currentLevel));

    /// <summary>Loads <paramref name="_name"/> after <paramref name="time"/> seconds of game time; never cancelled.</summary>
    public void LoadSceneAfter(float time, string _name) => StartSequence(CoChangeScene(time, _name));

    IEnumerator CoChangeScene(float time, string name)
    {
        yield return Wait.Seconds(time);
        World.Current.Scenes.Load(name);
    }

    public void ShowSkinScene()
    {
        if (itemShopManager.Alive()) itemShopManager!.Show();
    }

    // ---- practice ----------------------------------------------------------------------

    readonly record struct Progress(int Level, int Round, int Pay);

    [NotCopied] Progress? practice;

    /// <summary>True between choosing a level to practise and passing it.</summary>
    public bool IsPractising => practice != null;

    /// <summary>
    /// Plays level <paramref name="level"/> (1..<see cref="Constant.MAX_LEVEL"/>) with the round rules
    /// it would have in the chain of levels, without saving: <see cref="currentLevel"/> is the level,
    /// the scene is the one that plays it. Passing it returns to the progress from before.
    /// </summary>
    public void PlayPractice(int level)
    {
        level = Math.Clamp(level, 1, Constant.MAX_LEVEL);
        practice ??= new Progress(currentLevel, currentRound, currentMoneyPerLevel);
        currentLevel = level;
        currentRound = (level - 1) / LevelsPerRound;
        gameState = GameState.Start;
        World.Current.Scenes.Load(LevelSceneName(level));
    }

    // ---- progression and coins ---------------------------------------------------------

    public void PassLevel()
    {
        if (practice is { } from)
        {
            // A practised level is passed without moving the saved progress; the coins stay won.
            practice = null;
            currentLevel = from.Level;
            currentRound = from.Round;
            currentMoneyPerLevel = from.Pay;
            Instance!.SaveInfo();
            return;
        }
        currentLevel += 1;
        if (currentLevel > LevelsPerRound)
        {
            currentLevel = 1;
            currentRound = AddClamped(currentRound, 1);
        }
        Instance!.SaveInfo();
    }

    /// <summary>Adds coins (any sign); stops at the 32-bit limits instead of wrapping. Does not save.</summary>
    public void GetMoney(int _money) => currentMoney = AddClamped(currentMoney, _money);

    /// <summary>a + b, held at the int limits: coins and pay never wrap negative.</summary>
    public static int AddClamped(int a, int b)
    {
        var sum = (long)a + b;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }

    // ---- load and save -----------------------------------------------------------------

    public void LoadData()
    {
        var s = Store;
        currentMoney = s.GetInt(Constant.KEY_MONEY, 0);
        processBonus = s.GetInt(Constant.KEY_BONUS, 0);
        currentLevel = s.GetInt(Constant.KEY_LEVEL, 1);
        currentRound = s.GetInt(Constant.KEY_ROUND, 0);
        currentMoneyPerLevel = s.GetInt(Constant.KEY_CURRENT_MONEY_LEVEL, FirstLevelPay);
        currentItemBonus = s.GetString(Constant.KEY_CURRENT_ITEM_BONUS, "");
        currentTypeItem = (TypeItem)s.GetInt(Constant.KEY_CURRENT__TYPE_ITEM_BONUS, 0);
        var repaired = SanitiseProgress();

        listHat = LoadList(s, Constant.KEY_SAVE_HAT);
        listSkin = LoadList(s, Constant.KEY_SAVE_SKIN);
        var master = ItemDataManager.Instance.Alive() ? ItemDataManager.Instance : null;
        if (master != null)
        {
            ItemCatalog.Merge(master.listHat, listHat);
            ItemCatalog.Merge(master.listSkin, listSkin);
        }

        currentSkin = GetSkinData(s.GetInt(Constant.KEY_SKIN, 0));
        currentHat = GetHatData(s.GetInt(Constant.KEY_HAT, 0));
        SaveHats();
        SaveSkins();
        if (repaired) SaveInfo();
    }

    // A hand-edited or damaged store must not send the game to a level scene that does not exist.
    bool SanitiseProgress()
    {
        var (level, round, money, pay) = (currentLevel, currentRound, currentMoney, currentMoneyPerLevel);
        if (currentLevel < 1 || currentLevel > LevelsPerRound)
        {
            Log.Warn($"Saved level {currentLevel} is outside 1..{LevelsPerRound}; starting the round at level 1.");
            currentLevel = 1;
        }
        if (currentRound < 0)
        {
            Log.Warn($"Saved round {currentRound} is negative; using round 0.");
            currentRound = 0;
        }
        // Coins only come from wins and the pay only grows, so a value below these came from outside.
        if (currentMoney < 0)
        {
            Log.Warn($"Saved coins {currentMoney} are negative; starting from 0 coins.");
            currentMoney = 0;
        }
        if (currentMoneyPerLevel < FirstLevelPay)
        {
            Log.Warn($"Saved pay per level {currentMoneyPerLevel} is below {FirstLevelPay}; using {FirstLevelPay}.");
            currentMoneyPerLevel = FirstLevelPay;
        }
        return (level, round, money, pay) != (currentLevel, currentRound, currentMoney, currentMoneyPerLevel);
    }

    static ListItemData LoadList(IPreferenceStore s, string key)
    {
        if (!s.HasKey(key)) return new ListItemData();
        var text = s.GetString(key, "");
        if (ItemCatalog.TryParse(text, out var list, out var error)) return list;
        // Keep the damaged text for a human to look at; the merge rebuilds the list from the catalogue.
        var aside = ItemCatalog.DamagedKey(key);
        s.SetString(aside, text);
        Log.Warn($"Saved list '{key}' is damaged ({error}); kept it under '{aside}' and rebuilt the list from the catalogue.");
        return new ListItemData();
    }

    public void SaveHats()
    {
        Store.SetString(Constant.KEY_SAVE_HAT, JsonRecords.ToJson(listHat));
        Store.Save();
    }

    public void SaveSkins()
    {
        Store.SetString(Constant.KEY_SAVE_SKIN, JsonRecords.ToJson(listSkin));
        Store.Save();
    }

    public void SaveInfo()
    {
        var s = Store;
        s.SetInt(Constant.KEY_MONEY, currentMoney);
        s.SetInt(Constant.KEY_LEVEL, currentLevel);
        s.SetInt(Constant.KEY_ROUND, currentRound);
        s.SetInt(Constant.KEY_CURRENT_MONEY_LEVEL, currentMoneyPerLevel);
        s.SetInt(Constant.KEY_BONUS, processBonus);
        s.SetString(Constant.KEY_CURRENT_ITEM_BONUS, currentItemBonus ?? "");
        s.SetInt(Constant.KEY_CURRENT__TYPE_ITEM_BONUS, (int)currentTypeItem);
        s.SetInt(Constant.KEY_HAT, currentHat?.id ?? 0);
        s.SetInt(Constant.KEY_SKIN, currentSkin?.id ?? 0);
        s.Save();
    }

    // ---- cosmetic look-ups -------------------------------------------------------------

    public Sprite? GetSprite(string _name, TypeItem _type) => _type switch
    {
        TypeItem.Skin => SkinsSpriteAtlas?.GetSprite(_name),
        TypeItem.Hat => hatsSpriteAtlas?.GetSprite(_name),
        _ => null,
    };

    public Sprite? GetSprite(ItemData _item)
    {
        if (_item == null) return null;
        if (ContainsRecord(listSkin, _item)) return SkinsSpriteAtlas?.GetSprite(_item.name);
        if (ContainsRecord(listHat, _item)) return hatsSpriteAtlas?.GetSprite(_item.name);
        return null;
    }

    static bool ContainsRecord(ListItemData? list, ItemData item)
    {
        if (list?.data == null) return false;
        foreach (var d in list.data) if (ReferenceEquals(d, item)) return true;
        return false;
    }

    public SceneObject? GetHat(int _id)
    {
        var name = _id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var t in listHatsPrefabs) if (t != null && t.Name == name) return t;
        return null;
    }

    public ItemData? GetSkinData(int _id) => Find(listSkin, _id);

    public ItemData? GetHatData(int _id) => Find(listHat, _id);

    static ItemData? Find(ListItemData? list, int id)
    {
        if (list?.data == null) return null;
        foreach (var d in list.data) if (d != null && d.id == id) return d;
        return null;
    }

    public Texture2D? GetTexture(string _name)
    {
        foreach (var t in listTextureSkin) if (t != null && string.Equals(t.Name, _name, StringComparison.Ordinal)) return t;
        return null;
    }

    /// <summary>Keeps a hat model that was taken off under <see cref="rootHats"/>.</summary>
    public void ReturnHat(Transform _hat)
    {
        if (_hat.Alive() && rootHats.Alive()) _hat.SetParent(rootHats);
    }
}
