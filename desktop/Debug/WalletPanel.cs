using System.Text;
using Dornak.Features.Hud;
using Dornak.Features.Utils;
using Dornak.Platform;
using Raylib_cs;

namespace Dornak.Desktop;

/// <summary>
/// A view of the game's wallet (<see cref="ResourcesData.Current"/>): the main currencies and every other resource
/// held, in the bottom-right corner, clear of the HUD's counters at the top right (F4 shows and hides it). F6 runs the
/// game's own debug credit (<see cref="HudDebugActions.AddResources"/>).
/// The lines are rebuilt only when an amount changes, so an unchanged wallet costs no allocation.
/// </summary>
internal sealed unsafe class WalletPanel : IDesktopModule
{
    private const int FontSize = 20;
    private const int LineHeight = 24;
    private static readonly ResourceType[] AlwaysShown = [ResourceType.Gold, ResourceType.Wood, ResourceType.Stone, ResourceType.Crystal];
    private static readonly ResourceType[] AllTypes = Enum.GetValues<ResourceType>();

    private readonly List<byte[]> _lines = new();
    private readonly Action _markDirty;
    private ResourcesData? _wallet;
    private int _entries;
    private bool _dirty = true;
    // The HUD shows the main amounts: the full list waits for F4.
    private bool _visible;

    public WalletPanel() => _markDirty = () => _dirty = true;

    public int Order => 900;

    // The engine's input, latched last frame: a tap shorter than a frame still counts once.
    public void BeforeFrame(GameApp app)
    {
        var input = InputState.Of(app.Engine);
        if (input.GetKeyDown(Key.F4)) _visible = !_visible;
        if (input.GetKeyDown(Key.F6)) HudDebugActions.AddResources();
    }

    public void Draw2D(GameApp app)
    {
        Follow(ResourcesData.Current);
        if (!_visible || _wallet is null) return;
        if (_dirty) Rebuild(_wallet);
        var x = Raylib.GetScreenWidth() - 230;
        var height = 12 + LineHeight * _lines.Count;
        // Bottom right: the HUD's wallet and level bar fill the top right at every window size.
        var top = Math.Max(8, Raylib.GetScreenHeight() - 8 - height);
        Raylib.DrawRectangle(x - 10, top, 230, height, new Raylib_cs.Color(0, 0, 0, 150));
        for (var i = 0; i < _lines.Count; i++)
            fixed (byte* p = _lines[i]) Raylib.DrawText((sbyte*)p, x, top + 6 + i * LineHeight, FontSize, Raylib_cs.Color.RayWhite);
    }

    // The wallet service can be replaced (a scene holding its initializer loads again): listen to the current one.
    private void Follow(ResourcesData? wallet)
    {
        var entries = wallet?.resources.Count ?? 0;
        if (ReferenceEquals(wallet, _wallet) && entries == _entries) return;
        if (_wallet is not null) foreach (var r in _wallet) r.ValueChanged -= _markDirty;
        _wallet = wallet;
        _entries = entries;
        if (wallet is not null) foreach (var r in wallet) r.ValueChanged += _markDirty;
        _dirty = true;
    }

    private void Rebuild(ResourcesData wallet)
    {
        _dirty = false;
        _lines.Clear();
        foreach (var type in AllTypes)
        {
            if (!wallet.resources.TryGetValue(type, out var entry)) continue;
            var amount = entry.GetAmount();
            if (amount == 0f && Array.IndexOf(AlwaysShown, type) < 0) continue;
            _lines.Add(Encoding.UTF8.GetBytes(type + "  " + amount.Format() + "\0"));
        }
        _lines.Add("F6: add resources\0"u8.ToArray());
    }

    public void Dispose() => Follow(null);
}
