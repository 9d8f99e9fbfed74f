/*
 * Boots the yard scene headless, drives the current machine with W and then D, leaves it standing,
 * and writes its motion and combat state to the test output at intervals; the numbers are for
 * reading, as nothing about them is asserted.
 */
using System.Numerics;
using Dornak.Features.Enemies;
using Dornak.Features.WarMachines;
using Dornak.Platform;
using Xunit.Abstractions;

namespace Dornak.Game.Tests.WarMachines;

public sealed class YardProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var game = new BootedGame("yard-probe", new BootOptions { Scene = "Vehicles" });
        // The one assertion: a non-null result from Start ends the run before anything is written.
        Assert.Null(game.Start());
        game.RunFrames(30);
        var yard = GameObject.FindObjectOfType<VehicleYard>()!;
        var m = yard.Driven!;
        var view = m.vehicleView!;
        output.WriteLine($"driven {m.Name} at {m.Transform.Position} view {view.Transform.Position} sphere {view.mover!.rb!.Transform.Position}");
        var input = InputState.Of(game.Engine);
        input.SetKeyRaw(Key.W, true);
        // Labels count 30 frames as half a second, so i=0 prints 0.5 and i=5 prints 3; 57.3 turns
        // radians into degrees.
        for (var i = 0; i < 6; i++)
        {
            game.RunFrames(30);
            output.WriteLine($"t={i*0.5+0.5} ctrl {m.Transform.Position} view {view.Transform.Position} v={view.mover.rb.Velocity} h={view.mover.horizontalInput} vi={view.mover.verticalInput} heading={view.mover.Heading()*57.3}");
        }
        input.SetKeyRaw(Key.W, false);
        // No frame runs between releasing W and pressing D, so the turn begins with the speed
        // already gained.
        input.SetKeyRaw(Key.D, true);
        for (var i = 0; i < 6; i++)
        {
            game.RunFrames(30);
            output.WriteLine($"D t={i*0.5+0.5} ctrl {m.Transform.Position} v={view.mover.rb.Velocity} h={view.mover.horizontalInput} vi={view.mover.verticalInput} heading={view.mover.Heading()*57.3}");
        }
        input.SetKeyRaw(Key.D, false);
        for (var i = 0; i < 20; i++)
        {
            game.RunFrames(60);
            var enemies = GameObject.FindObjectsOfType<Enemy>().Where(e => e.GameObject.ActiveInHierarchy).ToList();
            // With no bullet pool the count prints blank, not 0.
            output.WriteLine($"s={i} enemies {enemies.Count} dead {enemies.Count(e => e.IsDead)} hp {m.currentHealth} shots {m.PendingShots} bullets {view.weapon!.bulletsPool?.activeObjects.Count} crates {GameObject.FindObjectsOfType<DestroyOnTouch>().Count(c => c.IsBroken)} ctrl {m.Transform.Position}");
        }
    }
}
