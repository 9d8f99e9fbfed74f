using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Quests;

/// <summary>Initialises the island quests' registry when the entity world of the scene starts.</summary>
public sealed class QuestsInitializer : IEcsInitSystem
{
    [Authored] public QuestsData? questsData;

    public void Init(EcsSystems systems) => questsData?.Init();
}
