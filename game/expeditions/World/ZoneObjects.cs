using Dornak.Platform;

namespace KorvelGames.Expeditions;

/// <summary>
/// Something the avatar strikes with expedition energy until it is destroyed. Only what the registry and the avatar read
/// stands here: the obstacles' own durability, bubbles and rewards build on it.
/// </summary>
public class Obstacle : AQuestTarget
{
    public event Action<Obstacle>? DestructionEvent;

    public virtual bool IsDestroyed => false;

    /// <summary>One strike offering <paramref name="energy"/>; the obstacle decides what it takes.</summary>
    public virtual void Hit(int energy) { }

    public virtual void Select() => IsSelected = true;
    public virtual void Deselect() => IsSelected = false;
    public bool IsSelected { get; private set; }

    /// <summary>The energy bubble over the obstacle, shown for the avatar's nearest obstacles.</summary>
    public virtual void ShowBubble(bool shown) => IsBubbleShown = shown;
    public bool IsBubbleShown { get; private set; }

    protected void RaiseDestruction() => DestructionEvent?.Invoke(this);
}

/// <summary>A fog area of a zone; its lifting comes with the obstacles.</summary>
public class Cloud : AQuestTarget { }

/// <summary>A chest: opening it raises <see cref="OpeningEvent"/>, which the registry counts; its loot comes with its own issue.</summary>
public class Chest : AInteractiveThing
{
    public event Action<Chest>? OpeningEvent;

    /// <summary>Opened in this visit: counted as used before its saved flag is written, which comes after the opening.</summary>
    public bool IsOpened { get; private set; }

    public override void Interact()
    {
        IsOpened = true;
        OpeningEvent?.Invoke(this);
    }
}

/// <summary>A thing picked up in a zone.</summary>
public class CollectableThing : AInteractiveThing
{
    public override void Interact() { }
}

/// <summary>An obstacle removed through the confirm window.</summary>
public class InteractiveObstacle : AInteractiveThing
{
    public override void Interact() { }
}

/// <summary>A cage holding islanders.</summary>
public class IslanderRelease : AInteractiveThing
{
    public override void Interact() { }
}

/// <summary>A device that blows up a group of enemy figures.</summary>
public class EnemiesDestructor : AInteractiveThing
{
    public override void Interact() { }
}
