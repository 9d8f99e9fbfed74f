/*
 * Checks two pieces of effect setup, each on a fresh CoreTestEngine: a ParticleSetter that passes
 * a mesh renderer to its particle systems, and FXConfig's lookup of extra effects, along with the
 * numbers behind two enums.
 */
using Dornak.Features.Effects;
using Dornak.Features.Equipment.Scripts;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Dornak.Platform.Particles;

namespace Dornak.Game.Tests.Effects;

public class EffectsTests
{
    [Fact]
    public void An_effect_emits_from_the_surface_of_the_character_it_is_attached_to()
    {
        using var t = new CoreTestEngine();
        var enemy = new GameObject("enemy");
        var body = enemy.AddComponent<MeshRenderer>();
        var fx = new GameObject("fx");
        fx.Transform.SetParent(enemy.Transform, false);
        var setter = fx.AddComponent<ParticleSetter>();
        var a = new GameObject("a").AddComponent<ParticleSystem>();
        var b = new GameObject("b").AddComponent<ParticleSystem>();
        setter.particleSystem.AddRange([a, b]);
        setter.Init(body);
        Assert.All(new[] { a, b }, ps =>
        {
            Assert.Equal(EmitShape.MeshSurface, ps.shape);
            Assert.Same(body, ps.meshRenderer);
        });
    }

    [Fact]
    public void Extra_effect_None_adds_nothing_and_numbers_are_fixed()
    {
        using var t = new CoreTestEngine();
        var config = new FXConfig();
        var moon = ContentDatabase.For(t.Engine).GetTemplate("Tree");
        // A template is stored under None as well, so the null below shows GetAddFx turning None
        // away itself; Lightning, which is not stored, covers the missing entry.
        config.addFx[AddFxType.None] = moon;
        config.addFx[AddFxType.MoonEssence] = moon;
        Assert.Null(config.GetAddFx(AddFxType.None));
        Assert.Same(moon, config.GetAddFx(AddFxType.MoonEssence));
        Assert.Null(config.GetAddFx(AddFxType.Lightning));
        // Enum.GetValues sorts by value, so this pins the set of numbers, not which name holds
        // which.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6 }, Enum.GetValues<ItemClassType>().Select(v => (int)v));
        Assert.Equal(new[] { 0, 1, 2 }, Enum.GetValues<AddFxType>().Select(v => (int)v));
    }
}
