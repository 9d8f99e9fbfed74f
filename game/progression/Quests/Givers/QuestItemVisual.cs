using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Quests;

/// <summary>
/// A named look of a giver: <see cref="root"/> while its saved flag is set, <see cref="inactiveRoot"/> while not.
/// The flag is created by the giver system on the giver's first frame.
/// </summary>
[ContentType]
public sealed class QuestItemVisual
{
    public GameObject? root;
    public GameObject? inactiveRoot;

    /// <summary>Run-time: the saved flag ("{giver's quest}_visual_{name}").</summary>
    public SavableBool? isActive;

    public static string Key(Equipment.Scripts.ItemConfigType giverType, string name) => giverType + "_visual_" + name;

    /// <summary>Shows the look of the flag's state (or of <paramref name="active"/>), switching only what differs.</summary>
    public void Show(bool active)
    {
        if (root is not null && root.ActiveSelf != active) root.SetActive(active);
        if (inactiveRoot is not null && inactiveRoot.ActiveSelf == active) inactiveRoot.SetActive(!active);
    }
}

/// <summary>A giver's looks by name.</summary>
public sealed class QuestItemVisualDictionary : SerializedMap<string, QuestItemVisual> { }
