/*
 * Builds the loss screen in one pass: the canvas with its texts and buttons, then the 3D stage
 * whose camera supplies the background colour. The canvas object also carries the AudioSource and
 * the LoseScene component, made first because both button handlers capture them. A click plays its
 * sound and then calls the component, which also receives the two buttons through its fields.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Tweening;
using NineTrials.Engine.UI;
using NineTrials.Game.Content;
using NineTrials.Game.Core;

namespace NineTrials.Game.SceneBuilders;

/// <summary>The scene "Lose": the balance, the verdict, retry as the main button and skip-for-an-ad beside it.</summary>
public static class LoseSceneBuilder
{
    [SceneBuilder(ResultScenes.Lose)]
    static void Build(World world)
    {
        var root = UiFactory.Canvas("LoseCanvas", 0).Rect;
        var audio = root.SceneObject.AddComponent<AudioSource>();
        var screen = root.SceneObject.AddComponent<LoseScene>();

        ResultScreen.Backdrop(root, Palette.Coral.WithAlpha(0.12f), 0f);

        var (balance, _) = ResultScreen.BalancePill(root);
        var money = root.SceneObject.AddComponent<CurrentMoney>();
        money.txtCurrentMoney = balance;

        ResultScreen.Title(root, "ELIMINATED", 140f, Palette.Coral, Palette.Ink,
            new Vector2(1400f, 160f), -230f, startScale: 1.4f, popSeconds: 0.35f);

        // Without a GameManager or a recorded reason this is null, and the subtitle falls back to
        // the general sentence.
        var why = GameManager.Instance?.lastLossReason;
        var sub = UiKit.Text(root, "Subtitle", why != null ? why + "  -  try again, or skip this challenge" : "Try again, or skip this challenge", 46f, Palette.Cream);
        sub.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(1200f, 70f), new Vector2(0f, 80f));
        sub.bold = false;

        // Both buttons are placed upwards from the bottom edge, at 330 and 175, which keeps them
        // above the 120-high banner strip.
        var retry = UiKit.Button(root, "RetryButton", "RETRY", UiKit.GoButton,
            new Vector2(0.5f, 0f), new Vector2(560f, 150f), new Vector2(0f, 330f));
        // A loop count of -1 with Yoyo makes the pulse swell and shrink for as long as the button
        // lives.
        retry.Transform.TweenScale(new Vector3(1.05f, 1.05f, 1f), 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        retry.onClick += () => { audio.PlayOneShot(CoinArt.ClickSound); screen.OnClickRetry(); };
        screen.retryButton = retry;

        var skip = UiKit.Button(root, "SkipButton", "SKIP LEVEL", UiKit.OtherButton,
            new Vector2(0.5f, 0f), new Vector2(460f, 110f), new Vector2(0f, 175f));
        UiKit.AdTag(skip);
        skip.onClick += () => { audio.PlayOneShot(CoinArt.ClickSound); screen.OnClickReward(); };
        screen.skipButton = skip;

        // Retry is what a player wants most after a loss: Space, Enter or the pad's A press it.
        ResultScreen.Focus(root, 0, retry, skip);

        ResultScreen.BannerSpace(root);
        // A loss lays the figure down and triggers its death animation.
        ResultScreen.Stage(Palette.IndigoDeep, won: false);
    }
}
