using System.Numerics;
using Roadwise.Engine;
using Roadwise.Engine.Core;
using Roadwise.Engine.Input;
using Roadwise.Engine.Rendering;
using Roadwise.Engine.UI;
using Roadwise.Platform;
using Roadwise.Platform.Ads;

namespace Roadwise.AdNetworks;

/// <summary>
/// Where the local networks put their ads on screen: a full-screen card drawn with the HUD's own
/// elements on an object kept across scene loads (so it lies above every scene's HUD and takes
/// every click), and a banner strip at the top. While a full-screen ad is up the game's input is
/// held away from the car and the HUD and the sound is ducked; the ad closes with its button,
/// Escape, or the pad's B or A once its countdown has run out.
/// <para>
/// In a run without a window the ad is up for exactly one frame: shown at once and closed in the
/// next frame, unless <see cref="WaitsForInput"/> is set because an input script means to press
/// its buttons. The networks also tick their loads here, once a frame.
/// </para>
/// </summary>
public sealed class AdScreen : Component
{
    /// <summary>Name of the kept object that carries the screen; input scripts tap "--adscreen/Close".</summary>
    public const string ObjectName = SceneObjects.AdScreen;

    private static readonly Color Backdrop = new(0.03f, 0.04f, 0.06f, 0.92f);
    private static readonly Color CardColor = new(0.10f, 0.12f, 0.16f, 0.98f);
    private static readonly Color Accent = new(0.96f, 0.55f, 0.12f);

    private readonly List<Action> _tickers = new();
    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);
    // "Close in N" and "Skip in N" for N = 0..60, made once so a countdown allocates nothing.
    private static readonly string[] CountdownTexts =
        Enumerable.Range(0, 61).Select(n => "Close in " + n).Concat(Enumerable.Range(0, 61).Select(n => "Skip in " + n)).ToArray();
    private GameObject _overlay = null!, _banner = null!, _close = null!;
    private Image _picture = null!, _progress = null!;
    private Text _title = null!, _line = null!, _label = null!, _timer = null!, _closeLabel = null!, _bannerText = null!;
    private AdShow? _show;
    private double _shownAt;
    private long _shownFrame;
    private int _shownSecond = -1;
    private bool _releaseInput;

    /// <summary>True for a run without a window: ads close by themselves in the frame after they appear.</summary>
    public bool Headless;

    /// <summary>In a run without a window, keep ads up for an input script to close, as in the window.</summary>
    public bool WaitsForInput;

    /// <summary>Output volume factor while an ad is up.</summary>
    public float DuckVolume = 0.25f;

    /// <summary>True while a full-screen ad is up.</summary>
    public bool IsShowing => _show != null;

    /// <summary>The ad that is up, or null.</summary>
    public AdShow? Current => _show;

    /// <summary>True once the close (or skip) button is there.</summary>
    public bool CanClose => _show != null && Elapsed >= _show.CloseAfterSeconds;

    /// <summary>True while a banner is on screen.</summary>
    public bool BannerShown => _banner.ActiveSelf;

    private double Elapsed => World.Clock.TimeAsDouble - _shownAt;

    /// <summary>Creates the screen on an object kept across scene loads.</summary>
    public static AdScreen Create(World world)
    {
        var go = world.Kept.CreateObject(ObjectName);
        var screen = go.AddComponent<AdScreen>();
        screen.Build();
        return screen;
    }

    /// <summary>Runs <paramref name="tick"/> once a frame (the networks finish their loads there).</summary>
    public void AddTicker(Action tick) => _tickers.Add(tick);

    /// <summary>Puts <paramref name="show"/> on screen; false (and nothing shown) while another ad is up.</summary>
    public bool Show(AdShow show)
    {
        if (_show != null) return false;
        _show = show;
        _shownAt = World.Clock.TimeAsDouble;
        _shownFrame = World.Clock.FrameCount;
        _shownSecond = -1;
        _releaseInput = false;
        _picture.Texture = TextureOf(show.Creative.Image);
        _title.Value = show.Creative.Title;
        _line.Value = show.Creative.Line;
        _label.Value = show.Test ? show.Label + "  -  TEST AD" : show.Label;
        _progress.GameObject.SetActive(show.IsClip);
        _progress.FillAmount = 0f;
        _closeLabel.Value = show.IsClip ? "Skip  >>" : "Close  X";
        _close.SetActive(false);
        _overlay.SetActive(true);
        World.Input.Hold(this);
        World.Audio.Duck = DuckVolume;
        Refresh();
        return true;
    }

    /// <summary>Closes the ad as its close or skip button does (nothing before the countdown has run out).</summary>
    public void CloseByPlayer()
    {
        if (!CanClose) return;
        End(_show!.IsClip ? AdEnd.Skipped : AdEnd.Closed);
    }

    /// <summary>Shows the banner strip with the creative's title.</summary>
    public void ShowBanner(HouseCreative creative, BannerPosition placement)
    {
        _bannerText.Value = creative.Title + "  -  " + creative.Line;
        var image = _banner.GetComponent<Panel>()!;
        image.AnchorMin = new Vector2(0f, placement == BannerPosition.Top ? 0f : 1f);
        image.AnchorMax = new Vector2(1f, placement == BannerPosition.Top ? 0f : 1f);
        image.OffsetMin = new Vector2(0f, placement == BannerPosition.Top ? 0f : -56f);
        image.OffsetMax = new Vector2(0f, placement == BannerPosition.Top ? 56f : 0f);
        _banner.SetActive(true);
    }

    public void HideBanner() => _banner.SetActive(false);

    protected override void Update()
    {
        for (int i = 0; i < _tickers.Count; i++) _tickers[i]();
        var show = _show;
        if (show == null) return;

        if (Headless && !WaitsForInput)
        {
            if (World.Clock.FrameCount > _shownFrame)
                End(show.IsClip ? (show.FailAtSeconds != null ? AdEnd.Failed : AdEnd.Finished) : AdEnd.Closed);
            return;
        }

        double t = Elapsed;
        if (show.FailAtSeconds is float failAt && t >= failAt) { End(AdEnd.Failed); return; }
        if (show.IsClip && t >= show.ClipSeconds) { End(AdEnd.Finished); return; }

        var raw = World.Input.Raw;
        if (CanClose && (raw.GetKeyDown(Key.Escape) || raw.GetGamepadButtonDown(GamepadButton.B) || raw.GetGamepadButtonDown(GamepadButton.A)))
        {
            CloseByPlayer();
            return;
        }
        Refresh();
    }

    // The key or click that closed an ad belongs to the ad: the game gets its input back only after
    // this frame's per-frame callbacks have run.
    protected override void LateUpdate()
    {
        if (!_releaseInput) return;
        _releaseInput = false;
        if (_show == null) World.Input.Unhold(this);
    }

    protected override void OnDestroy()
    {
        World.Input.Unhold(this);
        World.Audio.Duck = 1f;
    }

    private void End(AdEnd how)
    {
        var show = _show!;
        _show = null;
        _overlay.SetActive(false);
        World.Audio.Duck = 1f;
        _releaseInput = true;
        show.Ended?.Invoke(how);
    }

    private void Refresh()
    {
        var show = _show!;
        double t = Elapsed;
        if (show.IsClip)
        {
            _progress.FillAmount = (float)(t / show.ClipSeconds);
            // The picture drifts slowly, so a clip is seen to run.
            float drift = (float)Math.Sin(t * 0.8) * 14f;
            _picture.OffsetMin = new Vector2(60f + drift, 36f);
            _picture.OffsetMax = new Vector2(-60f + drift, 276f);
        }
        else
        {
            _picture.OffsetMin = new Vector2(60f, 36f);
            _picture.OffsetMax = new Vector2(-60f, 276f);
        }
        bool canClose = t >= show.CloseAfterSeconds;
        if (canClose != _close.ActiveSelf) _close.SetActive(canClose);
        int second = canClose ? 0 : (int)Math.Ceiling(show.CloseAfterSeconds - t);
        if (second != _shownSecond)
        {
            _shownSecond = second;
            _timer.Value = canClose ? "" : Countdown(second, show.IsClip);
        }
    }

    private static string Countdown(int seconds, bool clip)
    {
        seconds = Math.Clamp(seconds, 0, 60);
        return CountdownTexts[seconds + (clip ? 61 : 0)];
    }

    private Texture TextureOf(string path)
    {
        if (!_textures.TryGetValue(path, out var tex)) _textures[path] = tex = new Texture(path);
        return tex;
    }

    private void Build()
    {
        var scene = GameObject.Scene;
        T Add<T>(GameObject go, Action<T> set) where T : Component, new()
        {
            var c = go.AddComponent<T>();
            set(c);
            return c;
        }

        _overlay = scene.CreateObject("Overlay", GameObject);
        Add<Panel>(_overlay, p => p.Color = Backdrop);

        var card = scene.CreateObject("Card", _overlay);
        Add<Panel>(card, p => { p.Color = CardColor; p.SetBox(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880f, 580f)); });
        var stripe = scene.CreateObject("Stripe", card);
        Add<Image>(stripe, i => { i.Color = Accent; i.AnchorMin = new Vector2(0f, 0f); i.AnchorMax = new Vector2(1f, 0f); i.OffsetMax = new Vector2(0f, 8f); i.RaycastTarget = false; });
        _picture = Add<Image>(scene.CreateObject("Picture", card), i =>
        {
            i.AnchorMin = new Vector2(0f, 0f); i.AnchorMax = new Vector2(1f, 0f); i.RaycastTarget = false;
        });
        _label = Add<Text>(scene.CreateObject("Label", card), t =>
        {
            t.FontSize = 18f; t.Color = Accent; t.Alignment = TextAlign.Left;
            t.AnchorMin = new Vector2(0f, 0f); t.AnchorMax = new Vector2(1f, 0f); t.OffsetMin = new Vector2(40f, 12f); t.OffsetMax = new Vector2(-40f, 34f);
        });
        _title = Add<Text>(scene.CreateObject("Title", card), t =>
        {
            t.FontSize = 46f; t.AnchorMin = new Vector2(0f, 0f); t.AnchorMax = new Vector2(1f, 0f);
            t.OffsetMin = new Vector2(30f, 292f); t.OffsetMax = new Vector2(-30f, 356f);
        });
        _line = Add<Text>(scene.CreateObject("Line", card), t =>
        {
            t.FontSize = 28f; t.Color = new Color(0.85f, 0.88f, 0.92f); t.AnchorMin = new Vector2(0f, 0f); t.AnchorMax = new Vector2(1f, 0f);
            t.OffsetMin = new Vector2(30f, 364f); t.OffsetMax = new Vector2(-30f, 470f);
        });
        _timer = Add<Text>(scene.CreateObject("Timer", card), t =>
        {
            t.FontSize = 22f; t.Color = new Color(0.7f, 0.73f, 0.78f); t.Alignment = TextAlign.Right;
            t.AnchorMin = new Vector2(0f, 1f); t.AnchorMax = new Vector2(1f, 1f); t.OffsetMin = new Vector2(40f, -64f); t.OffsetMax = new Vector2(-40f, -30f);
        });
        _progress = Add<Image>(scene.CreateObject("Progress", card), i =>
        {
            i.Color = Accent; i.RaycastTarget = false; i.AnchorMin = new Vector2(0f, 1f); i.AnchorMax = new Vector2(1f, 1f);
            i.OffsetMin = new Vector2(40f, -20f); i.OffsetMax = new Vector2(-40f, -12f);
        });

        _close = scene.CreateObject("Close", _overlay);
        var button = Add<Button>(_close, b =>
        {
            b.Color = Accent; b.PressedColor = new Color(0.75f, 0.40f, 0.08f);
            b.SetBox(new Vector2(0.5f, 0.5f), new Vector2(340f, -330f), new Vector2(200f, 56f));
        });
        button.AddClickListener(CloseByPlayer);
        _closeLabel = Add<Text>(scene.CreateObject("Label", _close), t => t.FontSize = 26f);

        _banner = scene.CreateObject("Banner", GameObject);
        Add<Panel>(_banner, p => { p.Color = CardColor; p.RaycastTarget = false; });
        _bannerText = Add<Text>(scene.CreateObject("Text", _banner), t => { t.FontSize = 22f; t.Color = new Color(0.96f, 0.75f, 0.45f); });

        _overlay.SetActive(false);
        _banner.SetActive(false);
    }
}
