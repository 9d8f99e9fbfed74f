using System.Globalization;
using System.Text;
using Dornak.Features.Windows;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Skills.Source;

/// <summary>
/// Debug console group "Skills": for every active skill, give a book, learn it at once (a known skill gains a
/// duplicate), level it up, use it past its cooldown, and list every skill's state in a notice.
/// </summary>
public sealed class SkillsDebugActions : Behaviour
{
    public const string Group = "Skills";

    [Authored] public List<AActiveSkill> skills = new();

    protected override void Start()
    {
        var console = DebugConsole.Current;
        foreach (var skill in skills)
        {
            skill.Init();
            var s = skill;
            console.AddAction("Give " + s.name + " book", () => GiveBook(s), Group);
            console.AddAction("Learn " + s.name, () => LearnNow(s), Group);
            console.AddAction("Level up " + s.name, () => LevelUp(s), Group);
            console.AddAction("Use " + s.name, () => UseNow(s), Group);
            console.AddAction("Equip " + s.name, () => Equip(s), Group);
        }
        console.AddAction("Show skills", Show, Group);
        console.AddAction("Skill deck", () => Platform.Ecs.EcsWorld.Default.Post(new OpenWindowComponent { type = WindowType.Deck, buttonType = WindowButtonType.Open, mode = WindowMode.Single }), Group);
    }

    public static void GiveBook(AActiveSkill skill) => skill.books.Value += 1;

    /// <summary>Reads a book (given when there is none) and lets the learning finish at once, unless one already runs.</summary>
    public static void LearnNow(AActiveSkill skill)
    {
        if (!skill.isReading.Value)
        {
            if (skill.books.Value <= 0) GiveBook(skill);
            skill.Learn();
        }
        skill.currentTicks.Value = Math.Max(skill.currentTicks.Value, skill.ticksToLearn);
        skill.CheckIfLearned();
    }

    /// <summary>Learns the skill when it is not yet, else gives the duplicates the next level needs and takes it.</summary>
    public static void LevelUp(AActiveSkill skill)
    {
        if (!skill.IsLearnt)
        {
            LearnNow(skill);
            return;
        }
        skill.duplicates.Value = Math.Max(skill.duplicates.Value, skill.requiredOnLevelUp);
        skill.TryUpgrade();
    }

    /// <summary>Fires the skill whatever its cooldown, which then starts again.</summary>
    public static void UseNow(AActiveSkill skill)
    {
        skill.onCoolDown = false;
        skill.currentCooldown = 0f;
        skill.Use();
    }

    /// <summary>Equips a learnt skill through the deck as its page's EQUIP does (a swap waits when every open socket is taken).</summary>
    public static void Equip(AActiveSkill skill)
    {
        if (!skill.IsLearnt || skill.isEquiped.Value) return;
        var deck = Service<UI.Scripts.DeckWindow>.Get();
        var card = deck?.skillCardViews.Find(c => ReferenceEquals(c.activeSkill, skill));
        if (card is not null) deck!.Equip(card);
    }

    private void Show()
    {
        var sb = new StringBuilder();
        foreach (var s in skills)
            sb.Append(CultureInfo.InvariantCulture, $"{s.name}: level {s.level.Value}, duplicates {s.duplicates.Value}/{s.requiredOnLevelUp}, books {s.books.Value}, ")
              .Append(s.isReading.Value ? $"learning {s.currentTicks.Value}/{s.ticksToLearn}, " : "")
              .Append(s.isEquiped.Value ? $"socket {s.index.Value}" : "not equipped").Append('\n');
        Service<NoticeWindow>.Get()?.Open(sb.ToString().TrimEnd());
    }
}
