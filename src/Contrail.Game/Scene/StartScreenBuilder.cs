using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;
using Contrail.Game.Content.Icons;
using Contrail.Game.UI;

namespace Contrail.Game.Scene;

/// <summary>
/// The start screen, which after a game over is the game-over screen: title, best time, crash picture, the
/// play or restart button, the row of share, daily gift and coins for a video, and at the bottom the
/// services panel, whose settings button opens the settings screen.
/// </summary>
internal static class StartScreenBuilder
{
    /// <summary>Seconds between the restart press and the reload, so the click is heard.</summary>
    public const float RestartDelay = 0.15f;

    private const float PanelSlide = 420f;
    private const float PanelSeconds = 0.3f;

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    public static void Build(World world, UIManager ui)
    {
        var icons = IconLibrary.Shared;
        var canvas = UiFactory.Canvas(world, "Start Screen", sortOrder: 10);
        var screen = UiFactory.Fill(world, "Game Over UI", canvas).GameObject;
        ui.gameOverUI = screen;

        var title = UiFactory.Label(world, "Game Name", screen, "Contrail", 170f, bold: true);
        ui.gameName = title.GameObject;
        title.GameObject.AttachComponent(new Bobble { strength = 2f });

        var best = UiFactory.Label(world, "Best Score", screen, "Best 00:00:00", 64f, bold: true);
        ui.bestScore = best.GameObject;
        best.GameObject.AddComponent<Bobble>();
        ui.bestScoreTxt = best;

        var frame = UiFactory.Rect(world, "Picture Frame", screen, Middle, Middle, new Vector2(600f, 700f), Vector2.Zero);
        var pictureRect = UiFactory.Rect(world, "Share Image", frame.GameObject, Middle, Middle, new Vector2(600f, 700f), Vector2.Zero);
        // A light mat round the picture sets it off from the sky it shows.
        var mat = new Image { Color = Color.White.WithAlpha(0.92f), CornerRadius = 14f, RaycastTarget = false };
        pictureRect.GameObject.AttachComponent(mat);
        var inner = UiFactory.Rect(world, "Picture", pictureRect.GameObject, Vector2.Zero, Middle, Vector2.Zero, Vector2.Zero);
        inner.Stretch(10f);
        var picture = new RawImage { RaycastTarget = false };
        inner.GameObject.AttachComponent(picture);
        frame.GameObject.AttachComponent(new PictureFit { picture = picture, fitted = pictureRect, margin = 10f, mat = mat });
        // The run the picture shows can be watched again, from its replay.
        var watch = UiFactory.Button(world, "Watch Run", inner.GameObject, ui, "Watch", icons.Play, UiFactory.Primary,
            new Vector2(250f, 86f), Vector2.Zero, static m => m.WatchRunBtn(), fontSize: 44f);
        var watchRect = watch.GameObject.GetComponent<RectTransform>()!;
        watchRect.AnchorMin = watchRect.AnchorMax = new Vector2(0.5f, 0f);
        watchRect.Pivot = new Vector2(0.5f, 0f);
        watchRect.AnchoredPosition = new Vector2(0f, 22f);
        ui.shareImg = picture;
        BuildSubmit(world, ui, inner.GameObject);

        var main = UiFactory.Rect(world, "Main Button", screen, Bottom, Middle, new Vector2(560f, 170f), Vector2.Zero);
        main.GameObject.AddComponent<Bobble>();
        var play = UiFactory.Button(world, "Play", main.GameObject, ui, "Play", icons.Play, UiFactory.Primary,
            new Vector2(560f, 170f), Vector2.Zero, static m => m.PlayBtn(), fontSize: 84f);
        ui.playBtn = play.GameObject;
        // How to steer and how to pause, under the play button on the first screen.
        ui.controlsHint = UiFactory.Text(world, "Controls Hint", main.GameObject, "Drag or arrow keys to steer  ·  P to pause", 40f,
            UiFactory.Ink, TextAlignment.Center, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(900f, 56f),
            new Vector2(0f, -24f)).GameObject;
        var restart = UiFactory.Button(world, "Restart", main.GameObject, ui, "Restart", icons.Restart, UiFactory.Primary,
            new Vector2(560f, 170f), Vector2.Zero, static m => m.RestartBtn(RestartDelay), fontSize: 84f);
        ui.restartBtn = restart.GameObject;

        var row = UiFactory.Rect(world, "Reward Row", screen, Bottom, Middle, new Vector2(980f, 130f), Vector2.Zero);
        row.GameObject.AttachComponent(new RowLayout { spacing = 30f });
        var rowSize = new Vector2(300f, 130f);
        ui.shareBtn = UiFactory.Button(world, "Share", row.GameObject, ui, "Share", icons.Share, UiFactory.Secondary,
            rowSize, Vector2.Zero, static m => m.NativeShareBtn(), fontSize: 52f).GameObject;
        var daily = UiFactory.Button(world, "Daily Reward", row.GameObject, ui, "Grab", icons.Gift, UiFactory.Secondary,
            rowSize, Vector2.Zero, static m => m.DailyRewardBtn(), fontSize: 52f);
        ui.dailyRewardBtn = daily;
        ui.dailyRewardTxt = daily.GameObject.Transform.GetChild(1).GameObject.GetComponent<Text>();
        ui.watchAdForCoinsBtn = UiFactory.Button(world, "Watch Ad For Coins", row.GameObject, ui, "Free", icons.Coin,
            UiFactory.Secondary, rowSize, Vector2.Zero, static m => m.WatchAdForCoinsBtn(), fontSize: 52f).GameObject;

        var slot = UiFactory.Rect(world, "Panels", screen, Bottom, Middle, new Vector2(900f, 150f), Vector2.Zero);
        BuildServices(world, ui, slot.GameObject);

        var layout = new ScreenLayout { side = inner.GameObject };
        layout.portrait.Add(UiFactory.Place(title.RectTransform, Top, new Vector2(0f, -300f), new Vector2(1000f, 220f)));
        layout.portrait.Add(UiFactory.Place(best.RectTransform, Top, new Vector2(0f, -460f), new Vector2(900f, 90f)));
        layout.portrait.Add(UiFactory.Place(frame, Middle, new Vector2(0f, 100f), new Vector2(600f, 700f)));
        layout.portrait.Add(UiFactory.Place(main, Bottom, new Vector2(0f, 560f), new Vector2(560f, 170f)));
        layout.portrait.Add(UiFactory.Place(row, Bottom, new Vector2(0f, 365f), new Vector2(980f, 130f)));
        layout.portrait.Add(UiFactory.Place(slot, Bottom, new Vector2(0f, 160f), new Vector2(900f, 150f)));
        layout.landscape.Add(UiFactory.Place(title.RectTransform, Top, new Vector2(0f, -120f), new Vector2(1000f, 180f)));
        layout.landscape.Add(UiFactory.Place(best.RectTransform, Top, new Vector2(0f, -255f), new Vector2(900f, 80f)));
        layout.landscape.Add(UiFactory.Place(frame, new Vector2(0.26f, 0.5f), new Vector2(0f, 20f), new Vector2(640f, 600f), inColumn: false));
        layout.landscape.Add(UiFactory.Place(main, Middle, Vector2.Zero, new Vector2(520f, 160f)));
        layout.landscape.Add(UiFactory.Place(row, Bottom, new Vector2(0f, 290f), new Vector2(980f, 130f)));
        layout.landscape.Add(UiFactory.Place(slot, Bottom, new Vector2(0f, 105f), new Vector2(900f, 140f)));
        screen.AttachComponent(layout);
    }

    /// <summary>"Submit to the leaderboard" at the top of the crash picture, with a line under it for what became of the run.</summary>
    private static void BuildSubmit(World world, UIManager ui, GameObject picture)
    {
        var button = UiFactory.Button(world, "Submit Run", picture, ui, SubmitRunButton.Label, null, UiFactory.Primary,
            new Vector2(520f, 80f), Vector2.Zero, static m => m.SubmitRunBtn(), fontSize: 36f);
        var rect = button.GameObject.GetComponent<RectTransform>()!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -20f);
        var backing = UiFactory.Image(world, "Submit Note", picture, null, Color.FromHex(0x0B1626).WithAlpha(0.82f), new Vector2(0.5f, 1f),
            new Vector2(0.5f, 1f), new Vector2(540f, 110f), new Vector2(0f, -110f));
        backing.CornerRadius = 16f;
        backing.RaycastTarget = false;
        var note = UiFactory.Text(world, "Text", backing.GameObject, "", 30f, UiFactory.Ink, TextAlignment.Center, Middle, Middle,
            new Vector2(510f, 100f), Vector2.Zero);
        note.ShrinkToFit = true;
        var submit = new SubmitRunButton
        {
            link = ui.leaderboard,
            history = ui.runHistory,
            label = button.GameObject.Transform.Find("Label")?.GameObject.GetComponent<Text>(),
            face = button.GameObject.GetComponent<Image>(),
            note = note,
        };
        button.GameObject.AttachComponent(submit);
        ui.submitRunBtn = submit;
        backing.GameObject.SetActive(false);
    }

    private static void BuildServices(World world, UIManager ui, GameObject slot)
    {
        var icons = IconLibrary.Shared;
        var panel = UiFactory.Fill(world, "Services UI", slot).GameObject;
        panel.AttachComponent(new RowLayout { spacing = 14f });
        const float side = 120f;
        UiFactory.IconButton(world, "Upgrade", panel, ui, icons.Upgrade, side, Vector2.Zero, static m => m.UpgradeBtn());
        UiFactory.IconButton(world, "Characters", panel, ui, icons.Plane, side, Vector2.Zero, static m => m.CharacterBtn());
        UiFactory.IconButton(world, "Your runs", panel, ui, icons.Trophy, side, Vector2.Zero, static m => m.HistoryBtn());
        UiFactory.IconButton(world, "Leaderboard", panel, ui, icons.Podium, side, Vector2.Zero, static m => m.LeaderboardBtn());
        UiFactory.IconButton(world, "Rate", panel, ui, icons.Star, side, Vector2.Zero, static m => m.RateAppBtn());
        UiFactory.IconButton(world, "Share App", panel, ui, icons.Share, side, Vector2.Zero, static m => m.FacebookShareBtn());
        UiFactory.Button(world, "Settings", panel, ui, "Settings", null, UiFactory.Secondary, new Vector2(250f, side),
            Vector2.Zero, static m => m.SettingBtn(), fontSize: 50f);
        ui.servicesUIAnim = SlidingPanel(panel, ui.servicesUI_Show, ui.servicesUI_Hide);
    }

    /// <summary>Panels slide up from below the window while fading in, and slide back down and vanish.</summary>
    private static Animator SlidingPanel(GameObject panel, string show, string hide)
    {
        var animator = new Animator();
        animator.AddState(show, new AnimatorState
        {
            Duration = PanelSeconds,
            Ease = UiEase.OutBack,
            PositionFrom = new Vector2(0f, -PanelSlide),
            PositionTo = Vector2.Zero,
            AlphaFrom = 0f,
            AlphaTo = 1f,
        });
        animator.AddState(hide, new AnimatorState
        {
            Duration = PanelSeconds * 0.8f,
            Ease = UiEase.InQuad,
            PositionTo = new Vector2(0f, -PanelSlide),
            AlphaTo = 0f,
            DeactivateAtEnd = true,
        });
        panel.AttachComponent(animator);
        panel.AttachComponent(new CanvasGroup());
        return animator;
    }
}
