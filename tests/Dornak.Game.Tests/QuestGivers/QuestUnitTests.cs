/*
 * Checks units that walk to a target once their quest is finished, and the floating message they
 * open there. The constructor sets up a target and a camera looking at it, AddUnit and AddMessage
 * assemble the components by hand, and FinishPelts sets the unit off. A unit has to be added and
 * given its first frames before the finish, or it stays where it stands. Progress is read from
 * entity markers, the scene objects and the number of open messages.
 */
using System.Numerics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Quests;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Navigation;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.QuestGivers;

/// <summary>Quest units sent off by a finish, their floating message and their time out of sight.</summary>
public sealed class QuestUnitTests : IDisposable
{
    private readonly GiverWorld _w = new();
    private readonly GameObject _camera;
    private readonly Transform _target;

    /// <summary>
    /// The camera stands 10 above and 6 behind the target with a pitch of 60 degrees, so its centre
    /// line meets the ground about 5.8 ahead, within a quarter unit of the target. An arrived unit
    /// lives on while it is in view, so moving the camera or the target can change the lifetime
    /// test.
    /// </summary>
    public QuestUnitTests()
    {
        _target = new GameObject("Target").Transform;
        _target.Position = new Vector3(5, 0, 0);
        _camera = new GameObject("Camera") { Tag = "MainCamera" };
        _camera.Transform.Position = new Vector3(5, 10, -6);
        _camera.Transform.Rotation = MathUtil.Euler(60, 0, 0);
        _camera.AddComponent<Camera>();
    }

    public void Dispose() => _w.Dispose();

    private (GameObject Root, QuestUnitProvider Provider, GameObject Bundle) AddUnit(string message = "quest_unit_thanks", PlayableDirector? director = null)
    {
        var root = new GameObject("Unit");
        root.Transform.Position = new Vector3(-4, 0, 2);
        // The root stays inactive until the provider has its value, so that the components come up
        // with all their references set.
        root.SetActive(false);
        var agent = root.AddComponent<NavMeshAgent>();
        agent.stoppingDistance = 0.5f;
        // The agent starts at speed 0 while the component below holds 4, so a unit that arrives
        // does not owe its walk to the agent's initial speed.
        agent.speed = 0;
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform);
        body.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        var renderer = body.AddComponent<MeshRenderer>();
        var bundle = new GameObject("Bundle");
        bundle.Transform.SetParent(root.Transform);
        bundle.SetActive(false);
        var provider = root.AddComponent<QuestUnitProvider>();
        provider.value = new QuestUnitComponent
        {
            agent = agent, renderer = renderer, target = _target, activeObject = bundle, root = root, itemType = ItemConfigType.Quest_1,
            message = message, lifetime = 1f, speed = 4f, startDelay = 0.5f, playableDirector = director,
        };
        root.SetActive(true);
        return (root, provider, bundle);
    }

    private FloatingMessageComponent AddMessage()
    {
        var go = new GameObject("Thanks");
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>();
        var group = go.AddComponent<CanvasGroup>();
        var text = new GameObject("Text");
        text.Transform.SetParent(go.Transform);
        var tmp = text.AddComponent<Text>();
        var c = new FloatingMessageComponent { canvasGroup = group, tmp = tmp, message = "quest_unit_thanks", target = _target, offset = new Vector3(0, 2, 0) };
        go.AddComponent<FloatingMessageProvider>().value = c;
        go.SetActive(true);
        return c;
    }

    private void FinishPelts()
    {
        _w.Pelts.Start();
        _w.Q.Give(ItemConfigType.Quest_1, 5);
        _w.Pelts.Finish();
    }

    [Fact]
    public void A_finish_sends_the_unit_to_its_target_where_it_thanks_and_it_goes_after_its_lifetime_out_of_sight()
    {
        var message = AddMessage();
        var (root, provider, bundle) = AddUnit();
        _w.Frames(2);
        Assert.True(provider.Entity.Has<InitializedMarker>());

        FinishPelts();
        // The start delay is 0.5: after ten frames the unit is still waiting, and after forty it
        // is ready and its bundle is shown.
        _w.Frames(10);
        Assert.False(provider.Entity.Has<QuestUnitReadyMarker>());
        _w.Frames(30);
        Assert.True(provider.Entity.Has<QuestUnitReadyMarker>());
        Assert.True(bundle.ActiveSelf);

        _w.Frames(180);
        // The way from (-4, 0, 2) to (5, 0, 0) is about 9.2 units, roughly 2.3 seconds at speed 4.
        // The 0.6 allowed here is the stopping distance of 0.5 plus a little slack.
        Assert.True(Vector3.Distance(root.Transform.Position, _target.Position) <= 0.6f, root.Transform.Position.ToString());
        Assert.Same(_target, bundle.Transform.Parent);
        Assert.Equal(1, _w.Messages.ActiveCount);
        Assert.Equal(1f, message.canvasGroup!.alpha);
        Assert.Equal(_target, message.tmp!.GetComponentInParent<Canvas>()!.follow);

        // Looked at, it stays however long; the lifetime runs only out of sight.
        _w.Frames(600);
        Assert.True(root.IsAlive);
        _camera.SetActive(false);
        // Thirty frames out of sight do not use up the lifetime of 1, so the unit must survive
        // this first gap; it goes during the second one.
        _w.Frames(30);
        Assert.True(root.IsAlive);
        _camera.SetActive(true);
        _w.Frames(120);
        _camera.SetActive(false);
        _w.Frames(40);

        Assert.False(root.IsAlive);
        Assert.Equal(0f, message.canvasGroup.alpha);
        Assert.Equal(0, _w.Messages.ActiveCount);
        Assert.True(_w.Pelts.QuestUnitFinished.Value);
    }

    [Fact]
    public void A_unit_with_a_sequence_plays_it_on_arrival_and_leaves_at_once()
    {
        var director = new GameObject("Sequence").AddComponent<PlayableDirector>();
        var (root, provider, _) = AddUnit(message: "", director: director);
        _w.Frames(2);
        FinishPelts();
        _w.Frames(240);

        // The entity ends but the root object lives on, so the two must be checked apart. The
        // camera stays active throughout, so this departure does not wait for the unit to be out
        // of sight.
        Assert.False(provider.Entity.IsAlive);
        Assert.True(root.IsAlive);
        Assert.True(_w.Pelts.QuestUnitFinished.Value);
        Assert.Equal(0, _w.Messages.ActiveCount);
    }

    [Fact]
    public void A_unit_whose_quest_was_finished_before_it_was_armed_stays_where_it_stands()
    {
        // The finish comes before the unit exists, so the unit is armed for a quest that is
        // already over; 120 frames, three times what a ready unit needs above, must leave it
        // unmoved.
        FinishPelts();
        var (root, provider, bundle) = AddUnit();
        var at = root.Transform.Position;
        _w.Frames(120);
        Assert.False(provider.Entity.Has<QuestUnitReadyMarker>());
        Assert.False(bundle.ActiveSelf);
        Assert.Equal(at, root.Transform.Position);
    }

    [Fact]
    public void Messages_are_handed_out_while_free_and_closing_an_unknown_text_changes_nothing()
    {
        var message = AddMessage();
        _w.Frame();
        _w.Messages.OpenFloatingMessage(_target, "anything");
        // The single message is already taken, so a second request finds none free and the count
        // stays at 1.
        _w.Messages.OpenFloatingMessage(_target, "anything");
        Assert.Equal(1, _w.Messages.ActiveCount);
        // The message is closed by its own text, quest_unit_thanks, and not by the key it was
        // requested with, so this call finds nothing to close.
        _w.Messages.CloseFloatingMessageByKey("anything");
        Assert.Equal(1, _w.Messages.ActiveCount);
        Assert.Equal(1f, message.canvasGroup!.alpha);
        _w.Messages.CloseFloatingMessageByKey("quest_unit_thanks");
        Assert.Equal(0, _w.Messages.ActiveCount);
        Assert.Equal(0f, message.canvasGroup.alpha);
    }
}
