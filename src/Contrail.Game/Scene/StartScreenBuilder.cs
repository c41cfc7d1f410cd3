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

    public const string NewBestText = "New best!";
    public const string ControlsHintText = "Drag anywhere or use arrow keys\nEsc or P pauses";

    /// <summary>The start screen's buttons' shorter side: 44 pixels in the smallest window.</summary>
    private const float ButtonSide = UiFactory.MinButtonSide;

    private const float PanelSlide = 420f;
    private const float PanelSeconds = 0.3f;

    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    public static void Build(World world, UIManager ui)
    {
        var icons = IconLibrary.Shared;
        var canvas = UiFactory.Canvas(world, "Start Screen", sortOrder: 10);
        var screen = UiFactory.Fill(world, "Game Over UI", canvas).GameObject;
        ui.gameOverUI = screen;

        var title = UiFactory.OnSky(UiFactory.Label(world, "Game Name", screen, "Contrail", 170f, bold: true));
        title.RectTransform.SizeDelta = new Vector2(1000f, 220f);
        ui.gameName = title.GameObject;
        title.GameObject.AttachComponent(new Bobble { strength = 2f });

        // This run's time, large, in the title's place after a game over.
        var runTime = UiFactory.OnSky(UiFactory.Label(world, "Run Time", screen, "00:00:00", 150f, bold: true));
        runTime.RectTransform.SizeDelta = new Vector2(1000f, 180f);
        ui.runTimeTxt = runTime;

        var best = UiFactory.OnSky(UiFactory.Label(world, "Best Score", screen, "Best 00:00:00", 64f, bold: true));
        best.RectTransform.SizeDelta = new Vector2(1000f, 84f);
        ui.bestScore = best.GameObject;
        best.GameObject.AddComponent<Bobble>();
        ui.bestScoreTxt = best;

        var runInfo = UiFactory.Rect(world, "Run Info", screen, Middle, Middle, new Vector2(1000f, 84f), Vector2.Zero);
        runInfo.GameObject.AttachComponent(new RowLayout { spacing = 40f });
        // A gold badge with dark letters: the moment of a new best, readable on any sky.
        var badge = UiFactory.Image(world, "New Best", runInfo.GameObject, null, Color.FromHex(0xFFD166), Middle, Middle,
            new Vector2(380f, 84f), Vector2.Zero);
        badge.CornerRadius = 42f;
        badge.RaycastTarget = false;
        badge.GameObject.AttachComponent(new Bobble { strength = 3f });
        var newBest = UiFactory.Text(world, "New Best Text", badge.GameObject, NewBestText, 60f, UiFactory.SkyInk,
            TextAlignment.Center, Middle, Middle, new Vector2(350f, 80f), Vector2.Zero);
        newBest.Bold = true;
        newBest.Outline = false;
        ui.newBestBadge = badge.GameObject;
        ui.runCoinsTxt = UiFactory.OnSky(UiFactory.Text(world, "Run Coins", runInfo.GameObject, "+0 coins", 60f, UiFactory.Ink, TextAlignment.Center,
            Middle, Middle, new Vector2(420f, 84f), Vector2.Zero));
        ui.runInfo = runInfo.GameObject;

        var frame = UiFactory.Rect(world, "Picture Frame", screen, Middle, Middle, new Vector2(600f, 700f), Vector2.Zero);
        var pictureRect = UiFactory.Rect(world, "Share Image", frame.GameObject, Middle, Middle, new Vector2(600f, 700f), Vector2.Zero);
        // A light mat round the picture sets it off from the sky it shows.
        var mat = new Image { Color = Color.White.WithAlpha(0.92f), CornerRadius = 14f, RaycastTarget = false };
        pictureRect.GameObject.AttachComponent(mat);
        var inner = UiFactory.Rect(world, "Picture", pictureRect.GameObject, Vector2.Zero, Middle, Vector2.Zero, Vector2.Zero);
        inner.Stretch(10f);
        var picture = new RawImage { RaycastTarget = false };
        inner.GameObject.AttachComponent(picture);
        var fit = new PictureFit { picture = picture, fitted = pictureRect, margin = 10f, mat = mat };
        frame.GameObject.AttachComponent(fit);
        // The run the picture shows can be watched again, from its replay.
        // Wide enough that "Watch" keeps its full size beside the icon.
        var watch = UiFactory.Button(world, "Watch Run", inner.GameObject, ui, "Watch", icons.Play, UiFactory.Primary,
            new Vector2(340f, ButtonSide), Vector2.Zero, static m => m.WatchRunBtn(), fontSize: 60f);
        var watchRect = watch.GameObject.GetComponent<RectTransform>()!;
        watchRect.AnchorMin = watchRect.AnchorMax = new Vector2(0.5f, 0f);
        watchRect.Pivot = new Vector2(0.5f, 0f);
        watchRect.AnchoredPosition = new Vector2(0f, 22f);
        fit.overlay = watch.GameObject;
        ui.shareImg = picture;
        BuildSubmit(world, ui, inner.GameObject, pictureRect, picture);

        var main = UiFactory.Rect(world, "Main Button", screen, Bottom, Middle, new Vector2(560f, 170f), Vector2.Zero);
        main.GameObject.AddComponent<Bobble>();
        var play = UiFactory.Button(world, "Play", main.GameObject, ui, "Play", icons.Play, UiFactory.Primary,
            new Vector2(560f, 170f), Vector2.Zero, static m => m.PlayBtn(), fontSize: 84f);
        ui.playBtn = play.GameObject;
        var restart = UiFactory.Button(world, "Restart", main.GameObject, ui, "Restart", icons.Restart, UiFactory.Primary,
            new Vector2(560f, 170f), Vector2.Zero, static m => m.RestartBtn(RestartDelay), fontSize: 84f);
        ui.restartBtn = restart.GameObject;
        // The leaderboard sits beside play and restart, so the column keeps its height.
        main.SizeDelta = new Vector2(560f + 24f + ButtonSide, 170f);
        main.GameObject.AttachComponent(new RowLayout { spacing = 24f });
        UiFactory.IconButton(world, "Leaderboard", main.GameObject, ui, icons.Podium, ButtonSide, Vector2.Zero, static m => m.LeaderboardBtn());
        // How to steer and how to pause, under the play button on the first screen.
        var hint = UiFactory.OnSky(UiFactory.Text(world, "Controls Hint", screen, ControlsHintText, 56f, UiFactory.Ink, TextAlignment.Center,
            Middle, Middle, new Vector2(1000f, 150f), Vector2.Zero));
        ui.controlsHint = hint.GameObject;

        var row = UiFactory.Rect(world, "Reward Row", screen, Bottom, Middle, new Vector2(1000f, ButtonSide), Vector2.Zero);
        row.GameObject.AttachComponent(new RowLayout { spacing = 24f });
        // The one share button of the game-over screen: it shares the crash picture.
        ui.shareBtn = UiFactory.IconButton(world, "Share", row.GameObject, ui, icons.Share, ButtonSide, Vector2.Zero,
            static m => m.NativeShareBtn()).GameObject;
        var daily = UiFactory.Button(world, "Daily Reward", row.GameObject, ui, "Grab", icons.Gift, UiFactory.Secondary,
            new Vector2(470f, ButtonSide), Vector2.Zero, static m => m.DailyRewardBtn(), fontSize: 60f);
        ui.dailyRewardBtn = daily;
        ui.dailyRewardTxt = daily.GameObject.Transform.GetChild(1).GameObject.GetComponent<Text>();
        ui.watchAdForCoinsBtn = UiFactory.Button(world, "Watch Ad For Coins", row.GameObject, ui, "Free", icons.Coin,
            UiFactory.Secondary, new Vector2(300f, ButtonSide), Vector2.Zero, static m => m.WatchAdForCoinsBtn(), fontSize: 60f).GameObject;


        var slot = UiFactory.Rect(world, "Panels", screen, Bottom, Middle, new Vector2(1000f, ButtonSide), Vector2.Zero);
        BuildServices(world, ui, slot.GameObject);

        var stack = new ColumnStack { picture = frame, pictureImage = picture, pictureIndex = 4 };
        stack.blocks.AddRange(new[] { title.RectTransform, runTime.RectTransform, best.RectTransform, runInfo, main, hint.RectTransform, row, slot });
        screen.AttachComponent(stack);
    }

    /// <summary>
    /// "Submit to the leaderboard" at the top of the crash picture after a game over with a new best, shown while the
    /// picture is tall enough to hold it above the Watch button; its label also says what became of the run.
    /// </summary>
    private static void BuildSubmit(World world, UIManager ui, GameObject inner, RectTransform fitted, RawImage picture)
    {
        var holder = UiFactory.Rect(world, "Submit", inner, Middle, Middle, Vector2.Zero, Vector2.Zero);
        holder.Stretch();
        var button = UiFactory.Button(world, "Submit Run", holder.GameObject, ui, SubmitRunButton.Label, null, UiFactory.Primary,
            new Vector2(560f, ButtonSide), Vector2.Zero, static m => m.SubmitRunBtn(), fontSize: UiFactory.MinFontSize);
        var rect = button.GameObject.GetComponent<RectTransform>()!;
        // As wide as the picture, less a margin: a narrow picture (a portrait window's) takes the label on two lines
        // rather than a button past its edges.
        rect.AnchorMin = new Vector2(0.02f, 1f);
        rect.AnchorMax = new Vector2(0.98f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, ButtonSide);
        rect.AnchoredPosition = new Vector2(0f, -22f);
        var label = button.GameObject.Transform.Find("Label")?.GameObject.GetComponent<Text>();
        if (label is not null)
        {
            label.ShrinkToFit = true;
            label.WordWrap = true;
            label.RectTransform.AnchorMin = new Vector2(0.02f, 0.04f);
            label.RectTransform.AnchorMax = new Vector2(0.98f, 0.96f);
            label.RectTransform.SizeDelta = Vector2.Zero;
            label.RectTransform.AnchoredPosition = Vector2.Zero;
        }
        // What became of a press is told on a plate of its own in the pill's place, as tall as its lines need, down
        // to the Watch button: in the pill it would be shrunk below a readable size.
        var plate = UiFactory.Image(world, "Submit Note", holder.GameObject, null, Color.FromHex(0x10223D).WithAlpha(0.88f),
            new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, ButtonSide), new Vector2(0f, -22f));
        plate.RaycastTarget = false;
        plate.CornerRadius = 30f;
        var plateRect = plate.RectTransform;
        plateRect.AnchorMin = new Vector2(0.02f, 1f);
        plateRect.AnchorMax = new Vector2(0.98f, 1f);
        var note = UiFactory.Text(world, "Note", plate.GameObject, "", UiFactory.MinFontSize, UiFactory.Ink, TextAlignment.Center,
            Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        note.RectTransform.Stretch(SubmitRunButton.NotePadding);
        note.WordWrap = true;
        plate.GameObject.SetActive(false);
        var submit = new SubmitRunButton
        {
            link = ui.leaderboard,
            history = ui.runHistory,
            button = button.GameObject,
            label = label,
            face = button.GameObject.GetComponent<Image>(),
            notePlate = plateRect,
            note = note,
            watch = inner.Transform.Find("Watch Run")?.GameObject.GetComponent<RectTransform>(),
            fitted = fitted,
            picture = picture,
        };
        holder.GameObject.AttachComponent(submit);
        ui.submitRunBtn = submit;
        holder.GameObject.SetActive(false);
    }

    private static void BuildServices(World world, UIManager ui, GameObject slot)
    {
        var icons = IconLibrary.Shared;
        var panel = UiFactory.Fill(world, "Services UI", slot).GameObject;
        panel.AttachComponent(new RowLayout { spacing = 16f });
        const float side = ButtonSide;
        UiFactory.IconButton(world, "Upgrade", panel, ui, icons.Upgrade, side, Vector2.Zero, static m => m.UpgradeBtn());
        UiFactory.IconButton(world, "Characters", panel, ui, icons.Plane, side, Vector2.Zero, static m => m.CharacterBtn());
        UiFactory.IconButton(world, "Your runs", panel, ui, icons.Trophy, side, Vector2.Zero, static m => m.HistoryBtn());
        UiFactory.IconButton(world, "Rate", panel, ui, icons.Star, side, Vector2.Zero, static m => m.RateAppBtn());
        ui.shareAppBtn = UiFactory.IconButton(world, "Share App", panel, ui, icons.Share, side, Vector2.Zero, static m => m.FacebookShareBtn()).GameObject;
        // An icon, like its neighbours: six buttons of the smallest size fit the column's width.
        UiFactory.IconButton(world, "Settings", panel, ui, icons.Gear, side, Vector2.Zero, static m => m.SettingBtn());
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
