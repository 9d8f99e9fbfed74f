using System.Reflection;
using Dornak.Platform;

namespace Dornak.Game.Tests.Locations;

/// <summary>The game's load-phase hooks are all found from its metadata, in the order asking every method gives.</summary>
public sealed class LoadPhaseHookScanTests
{
    [Fact]
    public void The_game_hooks_found_from_metadata_are_those_of_asking_every_static_method()
    {
        var game = Dornak.Features.GameAssembly.Assembly;
        var everyMethod = game.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(m => m.GetCustomAttribute<LoadPhaseHookAttribute>() is not null && m.GetParameters().Length == 0)
            .Select(m => (m.GetCustomAttribute<LoadPhaseHookAttribute>()!.Phase, m))
            .ToList();
        Assert.NotEmpty(everyMethod);
        Assert.Equal(everyMethod, LoadPhaseHooks.Find(game));
    }
}
