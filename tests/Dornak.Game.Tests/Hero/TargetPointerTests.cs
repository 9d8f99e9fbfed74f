/*
 * Follows the hero's state into the scene in two ways: a TargetPointer that locks the hero on an
 * entity and hovers over it, and the models that Equip hangs on the figure's slots. The hero is
 * added first, since SetTarget changes the hero's target without being handed the hero. Some
 * results are checked straight after the call, while following a moved target and clearing removed
 * models are checked after a frame.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Game.Tests.Hero;

/// <summary>The marker over the locked target, and the equipment models on the figure.</summary>
public sealed class TargetPointerTests : IDisposable
{
    private readonly HeroWorld _w = new();
    public void Dispose()
    {
        _w.Dispose();
    }

    private TargetPointer Pointer()
    {
        var go = new GameObject("Pointer");
        go.SetActive(false);
        var p = go.AddComponent<TargetPointer>();
        p.meshRenderer = go.AddComponent<MeshRenderer>();
        go.SetActive(true);
        return p;
    }

    [Fact]
    public void Setting_a_target_locks_the_hero_on_it_and_the_marker_follows_it_until_it_is_dropped()
    {
        var hero = _w.AddHero();
        var pointer = Pointer();
        Assert.False(pointer.Shown);
        var go = new GameObject("Enemy");
        go.Transform.Position = new Vector3(3, 0, 2);
        var e = _w.World.NewEntity();
        e.Add(new AttackTargetComponent { transform = go.Transform, sceneObject = go });

        pointer.SetTarget(e);
        Assert.Equal((e, TargetMode.Locked), (hero.target, hero.targetMode));
        Assert.True(pointer.Shown);
        // SetTarget places the marker at once, 0.1 above the target's position, without waiting
        // for a frame.
        Assert.Equal(new Vector3(3, 0.1f, 2), pointer.Transform.Position);
        Assert.Equal(new Vector3(0.15f), pointer.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, pointer.Transform.LocalRotation);

        go.Transform.Position = new Vector3(5, 0, 5);
        _w.Frame();
        Assert.Equal(new Vector3(5, 0.1f, 5), pointer.Transform.Position);

        // The default entity means no target: the marker hides and the hero goes back to Looking.
        pointer.SetTarget(default);
        Assert.False(pointer.Shown);
        Assert.Equal((default(Entity), TargetMode.Looking), (hero.target, hero.targetMode));
    }

    [Fact]
    public void A_doubled_model_hangs_twice_and_its_second_instrument_is_the_first_ones_sub_instrument()
    {
        var hero = _w.AddHero();
        var template = ContentDatabase.For(_w.Engine).GetTemplate("DualPistolModel");
        var hand = new GameObject("Hand").Transform;
        var off = new GameObject("Off hand").Transform;
        var stick = new GameObject("Stick");
        // The first copy of the model goes under root and the second under subRoot. The stick is
        // hidden while a weapon is worn and, with returnDefault set, shown again afterwards.
        hero.visualPlayerEquipment.visualSlots.Add(new VisualSlot { itemType = ItemType.Weapon, root = hand, subRoot = off, returnDefault = true, defaultItem = stick });
        var item = new EquipableItem { configType = ItemConfigType.Weapon, itemType = ItemType.Weapon, visual = template };

        hero.Equip(item);
        var main = Assert.IsType<ShootingInstrument>(hero.currentInstrument);
        Assert.Same(hand, main.Transform.Parent);
        Assert.NotNull(main.subInstrument);
        Assert.Same(off, main.subInstrument!.Transform.Parent);
        Assert.False(stick.ActiveSelf);

        // The flag is cleared by the test before it calls Unequip.
        item.isEquiped = false;
        hero.Unequip(item);
        Assert.Null(hero.currentInstrumentItem);
        Assert.True(stick.ActiveSelf);
        // The stick is back immediately, but the two roots are expected to be empty only once a
        // frame has run.
        _w.Frame();
        Assert.Empty(hand.Children);
        Assert.Empty(off.Children);
    }
}
