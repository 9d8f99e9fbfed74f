using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Hero;
using Dornak.Features.Mate.Scripts;
using Dornak.Features.Services;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Features.UI.Scripts;
using Dornak.Platform;
using Dornak.Platform.UI;
using MateUnit = Dornak.Features.Mate.Scripts.Mate;

namespace Dornak.Game.Tests.Mate;

/// <summary>
/// The shipped game, booted headless: the companions' collection opens from the HUD's "More" menu with every
/// companion not collected yet; one granted from the debug console comes beside the hero, fights the hero's
/// enemy and shows collected in the collection.
/// </summary>
public sealed class MatePlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("mate-play", seed: 9);
    private Engine Engine => _game.Engine;
    private InputState Input => InputState.Of(Engine);

    public MatePlaythroughTests() => _game.Named().BootUntil(_game.HomeLoaded, 240);

    public void Dispose() => _game.Dispose();

    private void Click(RectTransform rt) => _game.Click(rt, 1);

    private void Click(Component c) => Click(c.GetComponent<RectTransform>()!);

    [Fact]
    public void The_collection_opens_from_the_more_menu_and_a_granted_companion_fights_beside_the_hero()
    {
        Assert.Null(Engine.ContentError);
        var hero = Service<Player>.Get()!;
        hero.immortality = true;
        var shop = Service<PetShopWindow>.Get()!;
        Assert.Empty(GameObject.FindObjectsOfType<MateUnit>());

        // The HUD's "More" menu lists the collection; a click opens it with a card per companion, none collected.
        Click(GameObject.Find("More Button")!.GetComponent<RectTransform>()!);
        var menu = Service<HudMenuWindow>.Get()!;
        var row = menu.rows.Single(r => r.entry.Id == PetShopWindow.MenuId);
        Assert.Equal("Companions", row.caption.text);
        Click(row.button);
        Engine.RunFrames(20);
        Assert.True(shop.IsVisible);
        Assert.Equal(["Ranger", "Brute"], shop.cards.Select(c => c.title!.text));
        Assert.All(shop.cards, c => Assert.Equal("Not collected", c.level!.text));

        // A card opens the companion's page.
        Click(shop.cards[0].open!);
        Engine.RunFrames(20);
        var page = Service<PetPage>.Get()!;
        Assert.True(page.IsVisible);
        Assert.Equal("Ranger", page.title!.text);
        Assert.Contains("Not collected yet", page.status!.text);

        // Granted from the console: it stands beside the hero, and the open page and collection say so.
        Assert.True(DebugConsole.Of(Engine).Run("Grant companion MateRanger"));
        Engine.RunFrames(2);
        var mate = Assert.Single(GameObject.FindObjectsOfType<MateUnit>());
        Assert.Equal("Level 1", page.level!.text);
        Assert.Equal("Fights beside the hero", page.status.text);
        Assert.Equal("Level 1", shop.cards[0].level!.text);
        Assert.Equal("Not collected", shop.cards[1].level!.text);
        Input.SetKeyRaw(Key.Escape, true);
        Engine.RunFrames(1);
        Input.SetKeyRaw(Key.Escape, false);
        Engine.RunFrames(20);
        Input.SetKeyRaw(Key.Escape, true);
        Engine.RunFrames(1);
        Input.SetKeyRaw(Key.Escape, false);
        Engine.RunFrames(20);
        Assert.False(page.IsVisible || shop.IsVisible);

        // The hero walks off: the companion follows and comes to rest near it.
        Input.SetKeyRaw(Key.A, true);
        Engine.RunFrames(90);
        Input.SetKeyRaw(Key.A, false);
        Assert.True(Engine.RunUntil(() => mate.mateStateController!.CurrentState == StateType.Idle
                                         && Vector3.Distance(mate.Transform.Position, hero.Transform.Position) < 3f, 600),
            $"the companion stayed at {mate.Transform.Position}, the hero is at {hero.Transform.Position}");

        // A wolf comes for the hero: the companion takes the hero's enemy and hits it.
        Assert.True(DebugConsole.Of(Engine).Run("Place wolf"));
        var wolf = GameObject.FindObjectsOfType<Enemy>().Single(e => e.GameObject.ActiveInHierarchy);
        var hits = 0f;
        Action<Enemy, float> onDamaged = (_, d) => hits += d;
        wolf.onEnemyDamaged += onDamaged;
        var heroHealth = hero.currentHealth.Value;
        var since = Engine.Time.GameTime;
        Assert.True(Engine.RunUntil(() => mate.target == wolf.entity, 900), $"the companion never took the wolf; it is {mate.mateStateController!.CurrentState}");
        var attack = (MateAttackTargetState)mate.mateStateController!.States[StateType.Attack];
        Assert.True(Engine.RunUntil(() => attack.hits > 0 || wolf.IsDead, 60 * 20), "the companion never hit the wolf");
        wolf.onEnemyDamaged -= onDamaged;
        Assert.True(attack.hits > 0, "the wolf died before the companion hit it");
        Assert.True(hits >= mate.stats.damage, $"the wolf took {hits}");
        // The wolf never reached the hero: its health only grew by the training base's regeneration.
        var regenerated = hero.GetStatValue(StatType.Regen) * (Engine.Time.GameTime - since);
        Assert.Equal(MathF.Min(heroHealth + regenerated, hero.MaxHealth), hero.currentHealth.Value, 1);
        Assert.Null(Engine.ContentError);
    }
}
