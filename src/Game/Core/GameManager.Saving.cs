using NineTrials.Engine;
using NineTrials.Engine.Storage;
using NineTrials.Game.Shop;

namespace NineTrials.Game.Core;

// The saved state: read at boot (a damaged value is repaired and the repair saved), written after each change.
public sealed partial class GameManager
{
    IPreferenceStore Store => SceneObject.World?.Prefs ?? World.Current.Prefs;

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
        // A practice never reaches the saved progress, whichever way the game is left.
        var (level, round, pay) = practice is { } from ? (from.Level, from.Round, from.Pay) : (currentLevel, currentRound, currentMoneyPerLevel);
        s.SetInt(Constant.KEY_MONEY, currentMoney);
        s.SetInt(Constant.KEY_LEVEL, level);
        s.SetInt(Constant.KEY_ROUND, round);
        s.SetInt(Constant.KEY_CURRENT_MONEY_LEVEL, pay);
        s.SetInt(Constant.KEY_BONUS, processBonus);
        s.SetString(Constant.KEY_CURRENT_ITEM_BONUS, currentItemBonus ?? "");
        s.SetInt(Constant.KEY_CURRENT__TYPE_ITEM_BONUS, (int)currentTypeItem);
        s.SetInt(Constant.KEY_HAT, currentHat?.id ?? 0);
        s.SetInt(Constant.KEY_SKIN, currentSkin?.id ?? 0);
        s.Save();
    }
}
