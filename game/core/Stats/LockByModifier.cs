namespace Dornak.Features.Utils;

/// <summary>Keeps an upgrade closed until another upgradable modifier has reached a level.</summary>
public class LockByModifier
{
    public UpgradableStatModifier? modifier;
    public int level;

    public bool IsLocked() => modifier is not null && modifier.level.Value < level;
}
