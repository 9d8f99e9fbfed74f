using Dornak.Platform.Ecs;

namespace Dornak.Features.WarMachines;

/// <summary>A squad bot's entity: the bot and the seconds since its last shot.</summary>
public struct BotComponent
{
    public Bot bot;
    public float cooldown;
}

/// <summary>Puts a <see cref="BotComponent"/> on its object's entity while enabled: a freed squad member enables it.</summary>
public sealed class BotProvider : Provider<BotComponent>
{
    protected override void OnEntitySetUp(Entity entity)
    {
        if (!entity.IsAlive || !entity.Has<BotComponent>()) return;
        // Authored off, the member waits: it becomes a bot only when enabled.
        if (!Enabled) entity.Remove<BotComponent>();
        else entity.Get<BotComponent>().bot ??= GameObject.GetComponent<Bot>()!;
    }

    protected override void OnEnable()
    {
        var e = Entity;
        if (e.IsAlive && !e.Has<BotComponent>()) e.Replace(new BotComponent { bot = value.bot ?? GameObject.GetComponent<Bot>()! });
    }

    protected override void OnDisable()
    {
        var e = Entity;
        if (e.IsAlive && e.Has<BotComponent>()) e.Remove<BotComponent>();
    }
}
