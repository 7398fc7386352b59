/*
 * Builds a two-column panel of buttons and turns each press into a call on one of the game's
 * services, with the outcome written to a single answer label. OnCreated declares the entries,
 * builds the panel from them and registers the panel as a pointer capture area; OnDestroyed undoes
 * the registration. A click plays the button sound, runs the entry's action with this menu as its
 * argument, and usually ends in Show. Most services are looked up at the moment of the press, so a
 * missing one gives a message instead of an exception, while analytics and ads are handed in
 * through properties.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Vexo.Engine.Core;
using Vexo.Engine.Input;
using Vexo.Engine.Rendering;
using Vexo.Engine.Resources;
using Vexo.Engine.UI;
using Vexo.Game.Framework;
using Vexo.Game.Framework.Constants;
using Vexo.Game.Framework.Parameters;
using Vexo.Game.Framework.Resources;
using Vexo.Game.Services.Ads;
using Vexo.Game.Services.Analytics;
using Vexo.Game.Services.Audio;
using Vexo.Game.Services.Creative;
using Vexo.Game.Services.Popups;
using Vexo.Game.Services.Vibration;

namespace Vexo.Desktop.Services;

/// <summary>
/// A development panel, opened and closed with F1, that reaches every service the framework offers: music and
/// effects, each vibration kind, the two popups, the creative overlay, analytics events and remote
/// configuration, the parameter table, and the four kinds of ad with their answers. Its buttons are engine UI clicked through the frame like any other;
/// each answer is shown in the panel. While open, presses on the panel do not reach the game's fire button.
/// </summary>
internal sealed partial class DeveloperMenu : Behaviour, IPointerCaptureArea
{
    /// <summary>The overlay template the menu turns on, by resource path.</summary>
    public static readonly string CreativeOverlayPath = BuiltInResources.Join(GlobalResourcesPath.Templates, "CreativeOverlay");

    /// <summary>A remote value the stand-in's configuration file sets, to show the lookup working.</summary>
    public const string RemoteWelcomeKey = "welcome_text";

    /// <summary>
    /// Filled before the panel is built and read once to make the buttons. Each action takes the
    /// menu as a parameter, which lets the declarations use static lambdas.
    /// </summary>
    private readonly List<(int Column, int Row, string Label, Action<DeveloperMenu> Run)> _entries = [];
    private SceneObject? _panel;
    private Text? _answer;
    private AnalyticsService? _analytics;
    private AdService? _ads;
    private bool _bannerShown;
    private bool _rectangleShown;
    private int _eventCount;

    /// <summary>Whether the panel is showing.</summary>
    public bool IsOpen => SceneObject.IsAlive(_panel) && _panel.IsActiveSelf;

    /// <summary>The last answer shown in the panel.</summary>
    public string Answer => _answer?.Value ?? string.Empty;

    /// <summary>The analytics facade the menu sends through; the host creates it at start, as a game would.</summary>
    public AnalyticsService? Analytics
    {
        get => _analytics;
        set => _analytics = value;
    }

    /// <summary>The advertising service the host started; the ad buttons answer "no ad service" without one.</summary>
    public AdService? Ads
    {
        get => _ads;
        set => _ads = value;
    }

    /// <summary>
    /// The open check comes first: it rules out a null or destroyed panel, which is what permits
    /// the null-forgiving access after it. The whole panel rectangle captures, including the gaps
    /// between buttons.
    /// </summary>
    public bool CapturesPointerAt(Vector2 screenPoint) =>
        IsOpen && _panel!.GetBehaviour<RectTransform>() is { } rt && rt.ContainsScreenPoint(screenPoint);

    /// <summary>
    /// Does nothing when the panel has not been built or has been destroyed.
    /// </summary>
    public void Toggle()
    {
        if (SceneObject.IsAlive(_panel))
        {
            _panel.SetActive(!_panel.IsActiveSelf);
        }
    }

    /// <summary>
    /// The entries must exist before Build, which walks the list once; an entry added later would
    /// get no button.
    /// </summary>
    protected override void OnCreated()
    {
        DeclareEntries();
        Build();
        World.Input.AddCaptureArea(this);
    }

    /// <summary>
    /// The key is read here, on the parent object, because only the child panel is deactivated. A
    /// check living on the panel could not be relied on to reopen it.
    /// </summary>
    protected override void OnFrame()
    {
        if (World.Input.GetKeyDown(Key.F1))
        {
            Toggle();
        }
    }

    /// <summary>
    /// Pairs with AddCaptureArea in OnCreated; without it the input system would keep a reference
    /// to a destroyed menu.
    /// </summary>
    protected override void OnDestroyed() => World.Input.RemoveCaptureArea(this);

    /// <summary>
    /// Replaces the previous answer. A hidden panel still takes the text, which is then there when
    /// the panel is next opened; before the label exists the text is dropped.
    /// </summary>
    private void Show(string text)
    {
        if (_answer is not null)
        {
            _answer.Value = text;
        }
    }

    private void Build()
    {
        var canvas = SceneObject.AddBehaviour<Canvas>();
        canvas.SortingOrder = 100;
        var scaler = SceneObject.AddBehaviour<CanvasScaler>();
        scaler.ReferenceResolution = MenuLayout.ReferenceResolution;
        scaler.MatchWidthOrHeight = 1f;

        _panel = UiParts.Child(
            Transform, "Panel", Vector2.One, Vector2.One, new Vector2(-MenuLayout.Margin, -MenuLayout.Margin), new Vector2(MenuLayout.PanelWidth, MenuLayout.PanelHeight));
        UiParts.AddImage(_panel, new Color(0.06f, 0.08f, 0.12f, 0.88f));

        // Padding is taken off twice, once for each side, so the header sits centred across the
        // panel; the answer box below uses the same width.
        var header = MenuLayout.TopLeft(_panel.Transform, "Header", MenuLayout.Padding, 4f, MenuLayout.PanelWidth - (2 * MenuLayout.Padding), MenuLayout.HeaderHeight - 6f);
        MenuLayout.Label(header.Transform, "Title", "Developer menu  (F1 closes)", 20f, TextAlignment.MiddleLeft, new Color(1f, 0.85f, 0.4f));

        foreach (var (column, row, label, run) in _entries)
        {
            var button = MenuLayout.Button(_panel.Transform, column, row, label);
            // The loop variables are new on each pass, so each listener keeps its own action. The
            // sound is requested first, so an effect button's own sound comes after the click
            // sound.
            button.AddListener(() =>
            {
                GameSounds.PlayButton();
                run(this);
            });
        }

        // The answer box starts under a grid of MenuLayout.Rows rows, a fixed number not counted
        // from the entries. Column 0 declares 12 entries, so Rows must be at least 12 to keep the
        // last button clear of the box.
        float answerTop = MenuLayout.HeaderHeight + (MenuLayout.Rows * MenuLayout.RowStep);
        var answerBox = MenuLayout.TopLeft(_panel.Transform, "Answer", MenuLayout.Padding, answerTop, MenuLayout.PanelWidth - (2 * MenuLayout.Padding), MenuLayout.AnswerHeight);
        UiParts.AddImage(answerBox, new Color(0f, 0f, 0f, 0.45f));
        _answer = MenuLayout.Label(answerBox.Transform, "Text", "Pick a service.", 16f, TextAlignment.UpperLeft, new Color(0.85f, 0.95f, 0.85f));
        // Hidden last, once the children are in place, so the first F1 press opens it.
        _panel.SetActive(false);
    }

    /// <summary>
    /// The row is the number of entries already in that column: with two present, the next gets row
    /// 2, the third place down. The order of the calls is therefore the order on screen, and the
    /// columns do not affect each other.
    /// </summary>
    private void Add(int column, string label, Action<DeveloperMenu> run)
    {
        int row = 0;
        foreach (var e in _entries)
        {
            if (e.Column == column)
            {
                row++;
            }
        }

        _entries.Add((column, row, label, run));
    }

    private void DeclareEntries()
    {
        Add(0, "Music: play \"home\"", static m => m.Show("PlayBGM(\"home\", loop) = " + Yes(VexoAudioManager.I?.PlayBGM(GlobalAudioPath.BGM.HOME, isLoop: true))));
        Add(0, "Music: pause / resume", static m => m.PauseOrResumeMusic());
        Add(0, "Music: stop", static m =>
        {
            // The playing state is read back after the stop, so the answer reports what the
            // service says and not what was asked of it.
            VexoAudioManager.I?.StopBGM();
            m.Show("StopBGM: music playing = " + Yes(VexoAudioManager.I?.IsBGMPlaying()));
        });
        Add(0, "Effect: coin", static m => m.PlayEffect(GameSounds.Coin));
        Add(0, "Effect: purchase", static m => m.PlayEffect(GameSounds.Purchase));
        Add(0, "Effect: enemy death", static m => m.PlayEffect(GameSounds.EnemyDeath));
        Add(0, "Vibrate: heavy", static m => m.Vibrate(VibrateType.Heavy));
        Add(0, "Vibrate: medium", static m => m.Vibrate(VibrateType.Medium));
        Add(0, "Vibrate: selection", static m => m.Vibrate(VibrateType.Selection));
        Add(0, "Popup: clear", static m => m.ShowPopup(clear: true));
        Add(0, "Popup: game over", static m => m.ShowPopup(clear: false));
        Add(0, "Creative overlay: on / off", static m => m.ToggleCreativeOverlay());

        Add(1, "Analytics: game state Play", static m => m.SendAnalytics(static a => a.SendGameState(StageNumber(), GameState.Play)));
        Add(1, "Analytics: ad shown", static m => m.SendAnalytics(static a => a.SendShowAds(AdsType.Interstitial)));
        Add(1, "Analytics: interstitial in stage", static m => m.SendAnalytics(static a => a.SendShowInterStitialInStage(StageNumber())));
        // The inner lambda captures the menu to reach its counter, so it cannot be static like its
        // neighbours. The counter rises before it is formatted, making the first value "1", and it
        // stays put when there is no analytics service, because the lambda is then not run.
        Add(1, "Analytics: event with a value", static m => m.SendAnalytics(a => a.SendEvent("DevMenu:Tap", "taps", (++m._eventCount).ToString(CultureInfo.InvariantCulture))));
        Add(1, "Remote config: wait", static m => m.StartRoutine(m.WaitForRemoteConfig()));
        Add(1, "Remote config: read", static m => m.ReadRemoteConfig());
        Add(1, "Parameters: show the table", static m => m.ShowParameters());
        Add(1, "Ad: banner on / off", static m => m.ToggleBanner());
        Add(1, "Ad: rectangle on / off", static m => m.ToggleRectangle());
        Add(1, "Ad: interstitial", static m => m.ShowFullScreenAd(rewarded: false));
        Add(1, "Ad: rewarded video", static m => m.ShowFullScreenAd(rewarded: true));
    }

    /// <summary>
    /// Null comes from the ?. calls at the callers when the audio manager is absent, which keeps
    /// "no service" distinct from a service that answered false.
    /// </summary>
    private static string Yes(bool? answer) => answer switch
    {
        true => "true",
        false => "false",
        null => "no audio service",
    };

    /// <summary>
    /// Falls back to stage 1 when there is no game manager, so analytics events still carry a stage
    /// number.
    /// </summary>
    private static int StageNumber() => VexoGameManager.I?.CurrentStageNum ?? 1;

    private void PauseOrResumeMusic()
    {
        var audio = VexoAudioManager.I;
        if (audio is null)
        {
            Show("no audio service");
            return;
        }

        // Anything other than playing takes the resume branch, stopped music included; the answer
        // then shows whether music really is playing.
        if (audio.IsBGMPlaying())
        {
            audio.PauseBGM();
        }
        else
        {
            audio.UnPauseBGM();
        }

        Show("music playing = " + Yes(audio.IsBGMPlaying()));
    }

    /// <summary>
    /// Goes through GameSounds instead of the audio manager, so the effect is also counted there
    /// and remembered as the last one.
    /// </summary>
    private void PlayEffect(string name)
    {
        GameSounds.Play(name);
        Show("PlaySE(\"" + name + "\"): effect playing = " + Yes(VexoAudioManager.I?.SESource?.IsPlaying));
    }

    private void Vibrate(VibrateType type)
    {
        var service = VexoVibrateManager.I;
        if (service is null)
        {
            Show("no vibration service");
            return;
        }

        service.Vibrate(type);
        // Names the concrete vibrator type, which shows which implementation received the request.
        Show("Vibrate(" + type + ") through " + service.Vibrator.GetType().Name);
    }

    private void ShowPopup(bool clear)
    {
        var popups = VexoPopupManager.I;
        if (popups is null)
        {
            Show("no popup service");
            return;
        }

        if (clear)
        {
            popups.ShowClearPopup();
        }
        else
        {
            popups.ShowGameOverPopup();
        }

        // The press came from the open panel, so this closes it and leaves the popup's button free
        // to be clicked. The answer below is seen when the menu is opened again.
        Toggle();
        Show((clear ? "ShowClearPopup" : "ShowGameOverPopup") + ": its button reloads the level");
    }

    private void ToggleCreativeOverlay()
    {
        // The live instance itself is the on/off state, with no flag kept here, so an overlay
        // removed by other means simply counts as off at the next press.
        if (VexoCreativeManager.I is { } overlay)
        {
            overlay.SceneObject.Destroy();
            Show("creative overlay off");
            return;
        }

        var template = VexoResourceCommon.LoadTemplate(CreativeOverlayPath);
        if (template is null)
        {
            Show("no template at " + CreativeOverlayPath);
            return;
        }

        template.Spawn(World, Vector3.Zero, Quaternion.Identity);
        Show("creative overlay on: hold the left button to show the marker; R restarts");
    }

    private void ShowParameters()
    {
        // A missing Parameter instance and an instance without a table both end up as null here
        // and give the same answer.
        var table = Parameter.I?.Param;
        if (table is null)
        {
            Show("no parameter table");
            return;
        }

        var text = new StringBuilder();
        foreach (var row in table.Params)
        {
            // The line break goes before each row except the first, so rows a = 1 and b = 2 give
            // two lines with no blank one at the end.
            text.Append(text.Length == 0 ? string.Empty : "\n").Append(CultureInfo.InvariantCulture, $"{row.Key} = {row.Value}");
        }

        Show(text.Length == 0 ? "the table is empty" : text.ToString());
    }
}
