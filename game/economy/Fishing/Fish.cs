using Dornak.Features.Loot;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Fishing;

/// <summary>The fish on the mini-game's track: its kind, how fast it pulls, its phase pattern for the lake and its reward.</summary>
public class Fish : Behaviour
{
    [Authored] public FishConfig? fishConfig;
    [Authored] public Image? image;
    public ResourceType fishType;
    public float baseFishSpeed = FishConfig.DefaultFishSpeed;
    public float difficulty = 1f;
    public FishPattern pattern = new();
    public ResourcesLoot lootReward = new();
    /// <summary>True while the fish pulls.</summary>
    public bool isMoveState;

    private RectTransform? _rt;
    private bool _rtLooked;
    private RectTransform? Rt
    {
        get
        {
            if (!_rtLooked) { _rt = GetComponent<RectTransform>(); _rtLooked = true; }
            return _rt;
        }
    }

    /// <summary>Where the fish is along the track (its local x; a UI fish by its anchored position).</summary>
    public float X
    {
        get => Rt is { } rt ? rt.anchoredPosition.X : Transform.LocalPosition.X;
        set
        {
            if (Rt is { } rt) rt.anchoredPosition = new System.Numerics.Vector2(value, rt.anchoredPosition.Y);
            else Transform.LocalPosition = Transform.LocalPosition with { X = value };
        }
    }

    /// <summary>Puts the fish at a point of the track.</summary>
    public void Place(System.Numerics.Vector2 at)
    {
        if (Rt is { } rt) rt.anchoredPosition = at;
        else Transform.LocalPosition = new System.Numerics.Vector3(at, 0f);
    }

    /// <summary>Copies the kind's look, difficulty, its pattern for the lake's zone and its reward from the configuration.</summary>
    public void Init(ResourceType type, int zone)
    {
        fishType = type;
        if (fishConfig is null) return;
        baseFishSpeed = fishConfig.BaseFishSpeed;
        if (!fishConfig.config.TryGetValue(type, out var data)) return;
        difficulty = data.difficulty;
        if (image is not null && !string.IsNullOrEmpty(data.sprite)) image.sprite = data.sprite;
        // The content check refuses a lake whose zone has no pattern; an empty one here only keeps the game going.
        pattern = zone >= 0 && zone < data.pattern.Count ? data.pattern[zone] : new FishPattern();
        lootReward = data.lootReward;
    }

    /// <summary>
    /// Difficulty × base fish speed ÷ fishing skill. A skill of 0 or less (the hero's base is 0, before any rod or
    /// bait) counts as 1: the fish is fast then, never infinitely so.
    /// </summary>
    public float GetMovementSpeed(float baseSpeed, float fishingSkill) => MovementSpeed(difficulty, baseSpeed, fishingSkill);

    public static float MovementSpeed(float difficulty, float baseSpeed, float fishingSkill) =>
        difficulty * baseSpeed / (fishingSkill > 0f ? fishingSkill : 1f);
}
