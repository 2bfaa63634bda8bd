using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Tweening;
using NineTrials.Engine.UI;
using NineTrials.Game.Content;
using NineTrials.Game.Core;

namespace NineTrials.Game.SceneBuilders;

/// <summary>The scene "Win": balance at the top, the pay in the middle, the x5 offer and continue below, banner space at the bottom.</summary>
public static class WinSceneBuilder
{
    /// <summary>Icons made up front; the rest (up to 20 after the x5 reward) are copies of the template.</summary>
    const int PreparedIcons = WinScene.MaxIcons;

    // Where the balance coin sits, measured from the top centre, and where the flying coins start
    // (the pay in the middle of a 1080-high screen): the coins fly from the pay to the balance.
    static readonly Vector2 BalanceCoin = new(-125f, -86f);
    const float CoinStartY = -470f;

    [SceneBuilder(ResultScenes.Win)]
    static void Build(World world)
    {
        var root = UiFactory.Canvas("WinCanvas", 0).Rect;
        var audio = root.SceneObject.AddComponent<AudioSource>();
        var screen = root.SceneObject.AddComponent<WinScene>();

        var glow = ResultScreen.Backdrop(root, Palette.IndigoLight.WithAlpha(0.45f), 0f);
        glow.Transform.TweenScale(new Vector3(1.08f, 1.08f, 1f), 1.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        // Confetti falls behind the texts and buttons, so they stay readable.
        UiConfetti.Create(root.Transform, 120);

        var (balanceLabel, balanceCoin) = ResultScreen.BalancePill(root);
        screen.lblCurrentMoney = balanceLabel;

        ResultScreen.Title(root, "LEVEL COMPLETE!", 130f, Palette.Amber, Palette.IndigoDeep,
            new Vector2(1400f, 150f), -200f, startScale: 0.6f, popSeconds: 0.45f);

        // The pay.
        var card = UiFactory.Image(root.Transform, "PayCard", Palette.IndigoDeep.WithAlpha(0.7f), cornerRadius: 70f);
        card.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(560f, 160f), new Vector2(0f, 70f));
        card.raycastTarget = false;
        UiKit.Icon(card.Rect, "Coin", CoinArt.Coin, new Vector2(0f, 0.5f), new Vector2(110f, 110f), new Vector2(40f, 0f));
        var pay = UiKit.Text(card.Rect, "Money", "+0", 100f, Palette.Cream);
        pay.Rect.Place(new Vector2(1f, 0.5f), new Vector2(380f, 140f), new Vector2(-30f, 0f));
        pay.alignment = TextAnchor.MiddleCenter;
        pay.outlineWidth = 3f;
        screen.lblmoney = pay;

        // The x5 offer: the big green button; continue is the quieter choice under it.
        var reward = UiKit.Button(root, "RewardButton", "", UiKit.GoButton,
            new Vector2(0.5f, 0f), new Vector2(620f, 150f), new Vector2(0f, 330f));
        var rewardText = UiKit.LabelOf(reward)!;
        rewardText.Rect.Place(new Vector2(0f, 0.5f), new Vector2(260f, 120f), new Vector2(40f, 0f));
        rewardText.text = "CLAIM";
        rewardText.alignment = TextAnchor.MiddleLeft;
        var rewardIcon = UiKit.Icon(reward.GetComponent<UiRect>()!, "Coin", CoinArt.Coin, new Vector2(1f, 0.5f), new Vector2(70f, 70f), new Vector2(-250f, 0f));
        rewardIcon.Transform.SetSiblingIndex(0);
        var rewardAmount = UiKit.Text(reward.GetComponent<UiRect>()!, "Reward", "+0", 62f, rewardText.color);
        rewardAmount.Rect.Place(new Vector2(1f, 0.5f), new Vector2(230f, 110f), new Vector2(-20f, 0f));
        rewardAmount.outlineWidth = 2f;
        rewardAmount.bestFit = true;
        screen.lblReward = rewardAmount;
        UiKit.AdTag(reward);
        reward.Transform.TweenScale(new Vector3(1.05f, 1.05f, 1f), 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        reward.onClick += () => { audio.PlayOneShot(CoinArt.ClickSound); screen.OnClickReward(); };

        var next = UiKit.Button(root, "ContinueButton", "CONTINUE", UiKit.OtherButton,
            new Vector2(0.5f, 0f), new Vector2(420f, 100f), new Vector2(0f, 175f));
        next.onClick += () => { audio.PlayOneShot(CoinArt.ClickSound); screen.OnClickContinue(); };
        screen.continueButton = next;
        // Continue is the default: a key press never plays an ad the player did not choose.
        ResultScreen.Focus(root, 1, reward, next);

        ResultScreen.BannerSpace(root);
        ResultScreen.Stage(Palette.Indigo, won: true);

        // Flying coins, above everything else.
        var layer = UiFactory.Group(root.Transform, "Coins");
        Action<int> landed = _ =>
        {
            audio.PlayOneShot(CoinArt.CoinSound, 0.6f);
            if (balanceCoin.Alive() && !Tweens.IsTweening(balanceCoin.Transform))
                balanceCoin.Transform.TweenShakeScale(0.2f, 0.25f, 6);
        };
        for (var i = 0; i < PreparedIcons; i++)
        {
            var icon = FlyingCoin(layer, "Coin" + i, landed);
            icon.SetActive(false);
            screen.listMoney.Add(icon);
        }
        var template = FlyingCoin(layer, "CoinTemplate", landed);
        template.SetActive(false);
        screen.moneySpam = template;

    }

    static SceneObject FlyingCoin(UiRect layer, string name, Action<int> landed)
    {
        var img = UiKit.Icon(layer, name, CoinArt.Coin, new Vector2(0.5f, 1f), new Vector2(72f, 72f), new Vector2(0f, CoinStartY));
        var fly = img.SceneObject.AddComponent<DiamondFly>();
        fly.rTransform = img.Rect;
        fly.des = new Vector3(BalanceCoin.X, BalanceCoin.Y, 0f);
        fly.pointOriginY = CoinStartY;
        fly.amountPos = 160f;
        // Late enough to see the scatter, early enough that ten coins land before the next level loads.
        fly.timeStart = 0.4f;
        fly.OnCompleteJump = landed;
        return img.SceneObject;
    }
}
