using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Skills.Source;

/// <summary>
/// An ability the player reads from skill books, levels up with duplicates and fires from a HUD button with
/// its own cooldown. The asset holds what is authored; learning progress, level, books and the equip socket
/// are persisted under keys that start with the skill's <see cref="name"/>.
/// </summary>
public abstract class AActiveSkill : Asset
{
    public const string IsEquipedSuffix = "_isEquiped";
    public const string DuplicatesSuffix = "_duplicates";
    public const string LevelSuffix = "_level";
    public const string BooksSuffix = "_books";
    public const string CurrentTicksSuffix = "_currentTicks";
    public const string CurrentTickTimerSuffix = "_currentTickTimer";
    public const string IsReadingSuffix = "_isReading";
    public const string IndexSuffix = "_index";

    /// <summary>Sprite of the card, the book entry and the HUD button.</summary>
    [Authored] public string icon = "placeholder";
    /// <summary>The prefix of every persisted key; never change it for a shipped skill.</summary>
    [Authored] public string name = "";
    /// <summary>The localization key of the name shown to the player.</summary>
    [Authored] public string titleKey = "";
    /// <summary>Shown in the description only: the hero has no mana to spend.</summary>
    [Authored] public float manaCost;
    /// <summary>Seconds between uses.</summary>
    [Authored] public float cooldown = 10f;
    /// <summary>Ticks one learning needs.</summary>
    [Authored] public int ticksToLearn = 3;
    /// <summary>Wall-clock seconds per tick.</summary>
    [Authored] public float tickDuration = 60f;

    public float currentCooldown;
    public bool onCoolDown;

    public SavableInt duplicates = null!;
    public SavableInt books = null!;
    public SavableInt currentTicks = null!;
    /// <summary>UTC seconds of the last tick.</summary>
    public SavableDouble currentTickTimer = null!;
    /// <summary>0 while not learnt.</summary>
    public SavableInt level = null!;
    public int requiredOnLevelUp;
    public SavableBool isEquiped = null!;
    public SavableBool isReading = null!;
    /// <summary>The equip socket, and HUD button, the skill sits in.</summary>
    public SavableInt index = null!;

    /// <summary>Raised when a learning finishes.</summary>
    public event Action<AActiveSkill> onLearnComplete = static _ => { };

    /// <summary>True once <see cref="Init"/> has built the persisted values.</summary>
    public bool IsInited => level is not null;

    public bool IsLearnt => IsInited && level.Value > 0;

    /// <summary>
    /// Builds the persisted values (once: the asset outlives the scenes that call this again) and brings the
    /// level's values up to date.
    /// </summary>
    public virtual void Init()
    {
        if (!IsInited)
        {
            isEquiped = new SavableBool(name + IsEquipedSuffix, false);
            duplicates = new SavableInt(name + DuplicatesSuffix, 0);
            books = new SavableInt(name + BooksSuffix, 0);
            currentTicks = new SavableInt(name + CurrentTicksSuffix, 0);
            currentTickTimer = new SavableDouble(name + CurrentTickTimerSuffix, 0d);
            isReading = new SavableBool(name + IsReadingSuffix, false);
            index = new SavableInt(name + IndexSuffix, 0);
            level = new SavableInt(name + LevelSuffix, 0);
        }
        requiredOnLevelUp = Utils.Balance.Skills.GetRequiredOnLevelUp(level.Value);
        UpdateValues();
    }

    /// <summary>Fires the skill unless its cooldown runs; a skill nobody learnt yet does nothing either.</summary>
    public virtual void Use()
    {
        if (onCoolDown) return;
        if (!DoUse()) return;
        StartCooldown();
    }

    /// <summary>The kind's action; false when it did nothing, so no cooldown starts.</summary>
    protected abstract bool DoUse();

    protected void StartCooldown()
    {
        onCoolDown = true;
        currentCooldown = cooldown;
    }

    /// <summary>Runs the cooldown down by <paramref name="deltaTime"/>; at 0 the skill is ready.</summary>
    public void ProcessCooldown(float deltaTime)
    {
        if (!onCoolDown) return;
        currentCooldown -= deltaTime;
        if (currentCooldown > 0f) return;
        currentCooldown = 0f;
        onCoolDown = false;
    }

    /// <summary>
    /// Reads one book: the learning starts from no ticks and no last tick, so every learning, the first or a
    /// later one, gets its first tick on its first processed frame and needs all its ticks.
    /// </summary>
    public void Learn()
    {
        if (books.Value <= 0) return;
        books.Value -= 1;
        currentTicks.Value = 0;
        currentTickTimer.Value = 0d;
        isReading.Value = true;
    }

    /// <summary>Stops a running learning and gives its book back; its ticks are dropped.</summary>
    public void CancelLearning()
    {
        if (!isReading.Value) return;
        isReading.Value = false;
        currentTicks.Value = 0;
        currentTickTimer.Value = 0d;
        books.Value += 1;
    }

    public void ProcessLearning() => ProcessLearning(FloatExtension.UtcNowSeconds());

    /// <summary>At most one tick a frame, once <see cref="tickDuration"/> has passed since the last one.</summary>
    public void ProcessLearning(long nowUtcSeconds)
    {
        if (!isReading.Value) return;
        if (nowUtcSeconds - currentTickTimer.Value < tickDuration) return;
        currentTicks.Value += 1;
        currentTickTimer.Value = nowUtcSeconds;
        CheckIfLearned();
    }

    /// <summary>A learning with all its ticks ends: a new skill is learnt, a known one gains a duplicate.</summary>
    public void CheckIfLearned()
    {
        if (currentTicks.Value < ticksToLearn) return;
        isReading.Value = false;
        if (level.Value == 0) level.Value = 1;
        else duplicates.Value += 1;
        requiredOnLevelUp = Utils.Balance.Skills.GetRequiredOnLevelUp(level.Value);
        UpdateValues();
        onLearnComplete(this);
    }

    public bool CanLevelUp() => duplicates.Value >= requiredOnLevelUp;

    /// <summary>Pays the duplicates the next level needs and gains it; without them nothing changes.</summary>
    public bool TryUpgrade()
    {
        if (!CanLevelUp()) return false;
        duplicates.Value -= requiredOnLevelUp;
        level.Value += 1;
        requiredOnLevelUp = Utils.Balance.Skills.GetRequiredOnLevelUp(level.Value);
        UpdateValues();
        return true;
    }

    /// <summary>Recomputes what depends on the level.</summary>
    public abstract void UpdateValues();

    /// <summary>The name in the player's language.</summary>
    public string Title => titleKey.Length > 0 ? LocalizeTextStyle.GetLocalizedString(titleKey) : name;

    /// <summary>What the skill does, in the player's language.</summary>
    public virtual string Description => "";

    /// <summary>The live hero, or null.</summary>
    protected static Player? Hero => Service<Player>.Get() is { IsAlive: true } h ? h : null;
}
