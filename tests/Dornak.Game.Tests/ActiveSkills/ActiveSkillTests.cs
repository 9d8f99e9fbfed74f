/*
 * Checks how an active skill is learnt, upgraded, saved and used, with TideBringer for the general
 * rules and HealSkill for a visible effect. Skills come from the Skill helper, which fills in the
 * fields and calls Init; the tests then write saved values such as books and level directly. Time
 * is handed in by the test: ProcessLearning takes a wall-clock second and ProcessCooldown an
 * elapsed amount. Progress is saved under the skill's name, so a second skill of the same name
 * picks it up.
 */
using Dornak.Features.Skills.Source;
using Dornak.Game.Tests.Hero;
using Dornak.Platform;

namespace Dornak.Game.Tests.ActiveSkills;

/// <summary>Active skills: reading books and learning by wall-clock ticks, levelling with duplicates, cooldowns, the heal.</summary>
public sealed class ActiveSkillTests : IDisposable
{
    private readonly HeroWorld _w = new();
    public void Dispose() => _w.Dispose();

    private const long Now = 1_800_000_000;

    /// <summary>
    /// The name is set before Init because saved progress is read back under it. Where a test
    /// writes level by hand and needs the numbers that follow from it, it calls Init again.
    /// </summary>
    private static T Skill<T>(string name, int ticksToLearn = 3, float tickDuration = 60f, float cooldown = 10f) where T : AActiveSkill, new()
    {
        var s = new T { name = name, ticksToLearn = ticksToLearn, tickDuration = tickDuration, cooldown = cooldown };
        s.Init();
        return s;
    }

    /// <summary>
    /// A level costs 5 x level + 5 duplicates: 10 at level 1, 15 at level 2. With 40 at level 2 the
    /// upgrade pays 15 and stops at level 3 with 25 left, though the next price of 20 could be paid
    /// too. With 9 at level 1 it is refused and nothing is taken.
    /// </summary>
    [Theory]
    // level, duplicates -> level, duplicates left, needed next
    [InlineData(1, 12, 2, 2, 15)]
    [InlineData(1, 10, 2, 0, 15)]
    [InlineData(1, 9, 1, 9, 10)]
    [InlineData(2, 40, 3, 25, 20)]
    public void Upgrading_pays_the_duplicates_the_level_needs_and_takes_one_level(int level, int duplicates, int newLevel, int left, int needed)
    {
        var s = Skill<TideBringer>("Tide");
        s.level.Value = level;
        s.duplicates.Value = duplicates;
        s.Init();
        Assert.Equal(5 * level + 5, s.requiredOnLevelUp);
        Assert.Equal(newLevel != level, s.TryUpgrade());
        Assert.Equal((newLevel, left, needed), (s.level.Value, s.duplicates.Value, s.requiredOnLevelUp));
    }

    [Fact]
    public void Every_learning_counts_its_own_ticks_the_first_on_its_first_frame()
    {
        var s = Skill<TideBringer>("Tide", ticksToLearn: 3, tickDuration: 60f);
        var finished = 0;
        s.onLearnComplete += _ => finished++;
        s.books.Value = 2;

        s.Learn();
        Assert.Equal((1, true), (s.books.Value, s.isReading.Value));
        // The first tick needs no waiting, so three ticks of 60 seconds end after 120: at Now, Now
        // + 60 and Now + 120. The call at 59 seconds shows that a tick needs its full duration.
        s.ProcessLearning(Now);
        Assert.Equal(1, s.currentTicks.Value);
        s.ProcessLearning(Now + 59);
        Assert.Equal(1, s.currentTicks.Value);
        s.ProcessLearning(Now + 60);
        s.ProcessLearning(Now + 120);
        Assert.Equal((false, 1, 0, 1), (s.isReading.Value, s.level.Value, s.duplicates.Value, finished));

        // The second book: three ticks again, not one, and it ends as a duplicate.
        s.Learn();
        s.ProcessLearning(Now + 10_000);
        Assert.True(s.isReading.Value);
        Assert.Equal(1, s.currentTicks.Value);
        s.ProcessLearning(Now + 10_060);
        Assert.True(s.isReading.Value);
        s.ProcessLearning(Now + 10_120);
        // The level was already 1, so the finished book adds a duplicate instead of a level.
        Assert.Equal((false, 1, 1, 2), (s.isReading.Value, s.level.Value, s.duplicates.Value, finished));
    }

    [Fact]
    public void A_long_absence_counts_one_tick_and_a_single_tick_skill_is_learnt_at_once()
    {
        var slow = Skill<TideBringer>("Slow", ticksToLearn: 3);
        slow.books.Value = 1;
        slow.Learn();
        slow.ProcessLearning(Now);
        // The gap holds more than sixteen thousand tick durations but adds one tick, since a call
        // counts at most one.
        slow.ProcessLearning(Now + 1_000_000);
        Assert.Equal(2, slow.currentTicks.Value);

        var quick = Skill<TideBringer>("Quick", ticksToLearn: 1);
        quick.books.Value = 1;
        quick.Learn();
        quick.ProcessLearning(Now);
        Assert.Equal((false, 1), (quick.isReading.Value, quick.level.Value));
    }

    [Fact]
    public void Reading_without_a_book_and_ticking_without_a_learning_change_nothing()
    {
        var s = Skill<TideBringer>("Tide");
        // With no book Learn leaves isReading false, and ProcessLearning counts no tick unless a
        // book is being read.
        s.Learn();
        s.ProcessLearning(Now);
        Assert.Equal((false, 0, 0), (s.isReading.Value, s.currentTicks.Value, s.level.Value));
    }

    [Fact]
    public void Progress_is_kept_under_the_skill_name_and_read_back_by_a_fresh_asset()
    {
        var s = Skill<TideBringer>("Tide");
        s.books.Value = 3;
        s.Learn();
        s.ProcessLearning(Now);
        s.isEquiped.Value = true;
        s.index.Value = 2;
        _w.Frame();
        var store = _w.W.T.Store;
        // The default of -1 tells a missing key from a saved value. Learn used up one of the three
        // books.
        Assert.Equal(2, store.GetInt("Tide_books", -1));
        Assert.Equal(1, store.GetInt("Tide_currentTicks", -1));
        Assert.Equal(2, store.GetInt("Tide_index", -1));
        Assert.Equal("True", store.GetString("Tide_isReading", ""));

        var again = Skill<TideBringer>("Tide");
        Assert.Equal((2, 1, (double)Now, true, true, 2, 0), (again.books.Value, again.currentTicks.Value, again.currentTickTimer.Value,
            again.isReading.Value, again.isEquiped.Value, again.index.Value, again.level.Value));
    }

    /// <summary>
    /// The heal is worth 10 health a level here, so level 3 lifts 50 to 80 but 95 only to 100. The
    /// cooldown starts even at full health, where nothing is gained.
    /// </summary>
    [Theory]
    // level, health before -> after (full health 100)
    [InlineData(1, 50f, 60f)]
    [InlineData(3, 50f, 80f)]
    [InlineData(3, 95f, 100f)]
    [InlineData(2, 100f, 100f)]
    public void The_heal_gives_back_a_tenth_of_full_health_a_level_never_past_full(int level, float before, float after)
    {
        var hero = _w.AddHero();
        var heal = Skill<HealSkill>("Heal");
        heal.level.Value = level;
        heal.Init();
        hero.currentHealth.Value = before;
        heal.Use();
        Assert.Equal(after, hero.currentHealth.Value, 3);
        Assert.True(heal.onCoolDown);
    }

    [Fact]
    public void A_skill_on_cooldown_does_nothing_until_its_cooldown_has_run_down()
    {
        var hero = _w.AddHero();
        var heal = Skill<HealSkill>("Heal", cooldown: 2f);
        heal.level.Value = 1;
        heal.Init();
        hero.currentHealth.Value = 10f;
        heal.Use();
        heal.Use();
        Assert.Equal(20f, hero.currentHealth.Value, 3);
        heal.ProcessCooldown(1.5f);
        Assert.Equal((true, 0.5f), (heal.onCoolDown, heal.currentCooldown));
        // The cooldown ends on reaching exactly zero: 2 - 1.5 - 0.5.
        heal.ProcessCooldown(0.5f);
        Assert.False(heal.onCoolDown);
        heal.Use();
        Assert.Equal(30f, hero.currentHealth.Value, 3);
    }

    [Fact]
    public void The_heal_learnt_from_level_0_heals_at_once_and_a_skill_not_learnt_does_not_fire()
    {
        var hero = _w.AddHero();
        var heal = Skill<HealSkill>("Heal", ticksToLearn: 1);
        hero.currentHealth.Value = 50f;
        heal.Use();
        Assert.Equal((50f, false), (hero.currentHealth.Value, heal.onCoolDown));

        heal.books.Value = 1;
        heal.Learn();
        heal.ProcessLearning(Now);
        // Finishing the book raises the level from 0 to 1 and works out healAmount with it,
        // without another Init.
        Assert.Equal(0.1f, heal.healAmount, 4);
        heal.Use();
        Assert.Equal(60f, hero.currentHealth.Value, 3);
        Assert.Equal("Heals 10% HP immediately. Cooldown 10 seconds. Mana cost 0", heal.ToString());
    }

    [Fact]
    public void The_tide_never_cools_down()
    {
        var tide = Skill<TideBringer>("Tide");
        tide.level.Value = 1;
        tide.Use();
        // The helper gave it a cooldown of 10, yet using it starts none.
        Assert.False(tide.onCoolDown);
    }
}
