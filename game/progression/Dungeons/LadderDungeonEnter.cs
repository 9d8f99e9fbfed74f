using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Physics;

namespace Dornak.Features.Dungeon.Scripts;

/// <summary>The ladder's entrance on the island: standing in it shows the ladder window, walking off closes it.</summary>
public class LadderDungeonEnter : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(DungeonEnterIn.PlayerTag)) return;
        EcsWorld.Default.Post(new OpenWindowComponent { type = WindowType.Dungeon, buttonType = WindowButtonType.Open, mode = WindowMode.Single });
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag(DungeonEnterIn.PlayerTag)) return;
        EcsWorld.Default.Post(new OpenWindowComponent { type = WindowType.Dungeon, buttonType = WindowButtonType.Close, mode = WindowMode.Single });
    }
}
