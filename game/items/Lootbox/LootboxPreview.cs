using System.Numerics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Lootbox.Scripts;

/// <summary>
/// The box on show while it opens: it shakes, swells and bursts open over <see cref="openSeconds"/> of unscaled time,
/// then raises <see cref="Finished"/>.
/// </summary>
public class LootboxPreview : Behaviour
{
    [Authored] public float openSeconds = 1.2f;
    [Authored] public Image? box;
    public LootboxType curType;
    public bool playing;
    private float _elapsed;

    public event Action? Finished;

    /// <summary>The glow behind a box: the colour of the rarity its name shares.</summary>
    public static Color Glow(LootboxType type) =>
        Loot.LootRules.RarityColor(type switch { LootboxType.Rare => Rarity.Rare, LootboxType.Epic => Rarity.Epic, _ => Rarity.Common }) with { A = 0.55f };

    [Authored] public Image? glow;

    /// <summary>Shows the box of that kind and plays its opening.</summary>
    public void Set(LootboxType type)
    {
        curType = type;
        _elapsed = 0f;
        playing = true;
        GameObject.SetActive(true);
        if (glow is not null) glow.color = Glow(type);
        if (box is not null)
        {
            box.color = Color.White;
            box.Transform.LocalScale = Vector3.One;
            box.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>Hides the box and stops its opening.</summary>
    public void Disable()
    {
        playing = false;
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!playing) return;
        _elapsed += Time.UnscaledDeltaTime;
        var t = Math.Clamp(_elapsed / Math.Max(0.01f, openSeconds), 0f, 1f);
        if (box is not null)
        {
            var shake = MathF.Sin(_elapsed * 40f) * 8f * t;
            box.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, shake * MathF.PI / 180f);
            var s = 1f + 0.25f * t;
            box.Transform.LocalScale = new Vector3(s, s, 1f);
        }
        if (t < 1f) return;
        playing = false;
        if (box is not null)
        {
            box.Transform.LocalRotation = Quaternion.Identity;
            box.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
            box.color = box.color with { A = 0.35f };
        }
        Finished?.Invoke();
    }
}
