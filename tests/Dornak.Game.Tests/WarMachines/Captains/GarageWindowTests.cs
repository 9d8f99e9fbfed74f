/*
 * Tests the garage window, built from its shipped template over a small garage, along with the
 * bonus stage's timing and the turntable that shows the vehicles. The constructor builds the stage
 * window, garage and garage window in that order, with frames between to let them start; a test
 * then sets the stage, vehicle or timer, opens the window and reads its buttons, texts and item
 * views. Garage and window share one state, so changes are made on either side and checked on the
 * other. Turntable and step tests need no open window, and the last test measures memory in a
 * separate world.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Localization;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;
using Dornak.Platform;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Game.Tests.WarMachines.Captains;

/// <summary>The garage window, built from its shipped template over a small garage: vehicles, tabs, holders, the lock, the badges and the bonus stage.</summary>
public sealed class GarageWindowTests : IDisposable
{
    private readonly GarageWorld _w = new();
    private readonly StartLevelWindow _start;
    private readonly WMGarage _garage;
    private readonly GarageWindow _window;

    public GarageWindowTests()
    {
        LocalizationDataTable.cacheLanguage = SystemLanguage.English;
        var table = new LocalizationDataTable { file = "" };
        table.items.AddRange(LocalizationDataTable.Read(new StringReader(File.ReadAllText(Path.Combine(_w.T.ContentRoot, "tables", "Localization.csv")))));
        LocalizeTextStyle.DataTable = table;
        // The start window holds the campaign stage that the locks and the bonus button depend on,
        // so it is in place before the garage window is made.
        _start = new GameObject("Stage Level").AddComponent<StartLevelWindow>();
        (_garage, _) = _w.Garage();
        // The tests fix their own unlock stages, 0, 3 and 8, so the lock rows below hold whatever
        // the configuration says. They are set before the first frame and before the window
        // exists.
        var machines = _garage.modeConfig!.machinesConfig!.machines;
        machines[WarMachineType.APC].unlockLevel = 0;
        machines[WarMachineType.Jeep].unlockLevel = 3;
        machines[WarMachineType.Tank].unlockLevel = 8;
        _w.Frame();
        _window = ContentDatabase.For(_w.T.Engine).GetTemplate("GarageWindow").Instantiate(null).GetComponent<GarageWindow>()!;
        // Gives the new window a frame to start before a test touches it.
        _w.Frame();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The frame after opening lets work that is left to the next update finish before a test reads
    /// the window.
    /// </summary>
    private void Open()
    {
        _window.Open();
        _w.Frame();
    }

    /// <summary>
    /// The order is APC, Jeep, Tank. The step back from APC is the delicate one: in C# the
    /// remainder of -1 by 3 is -1, not 2, so a plain remainder would give no valid vehicle.
    /// </summary>
    [Theory]
    [InlineData(WarMachineType.Tank, 1, WarMachineType.APC)]
    [InlineData(WarMachineType.APC, -1, WarMachineType.Tank)]
    [InlineData(WarMachineType.APC, 1, WarMachineType.Jeep)]
    [InlineData(WarMachineType.Jeep, -1, WarMachineType.APC)]
    [InlineData(WarMachineType.Jeep, 1, WarMachineType.Tank)]
    public void The_next_and_previous_vehicles_wrap_over_the_three(WarMachineType from, int step, WarMachineType to) =>
        Assert.Equal(to, GarageWindow.Step(from, step));

    /// <summary>
    /// The counter chooses the wait: 14400 seconds at 0, 360 at 1, 1800 at 2 and 14400 again at 7.
    /// The wait is over when the elapsed time equals it, so 359 still shows one second and 360
    /// opens. Up to stage 3 the button is closed without counting down, however long ago the last
    /// start was.
    /// </summary>
    [Theory]
    // campaign stage, bonus counter, seconds since the last start: open, waiting, the button's text
    [InlineData(2, 0, 999999, false, false, "BonusLevelButton")]
    [InlineData(3, 0, 999999, false, false, "BonusLevelButton")]
    [InlineData(4, 0, 14399, false, true, "00:00:01")]
    [InlineData(4, 0, 14400, true, false, "BonusLevelButton")]
    [InlineData(4, 1, 359, false, true, "00:00:01")]
    [InlineData(4, 1, 360, true, false, "BonusLevelButton")]
    [InlineData(4, 2, 0, false, true, "00:30:00")]
    [InlineData(9, 7, 3600, false, true, "03:00:00")]
    public void The_bonus_stage_opens_after_stage_3_once_its_counters_wait_has_passed(int stage, int counter, long since, bool open, bool waiting, string text)
    {
        const long now = 2_000_000_000;
        // The start time is derived from now, so the elapsed seconds are exactly the row's number
        // and the size of now plays no part.
        var state = BonusStage.State(stage, now - since, counter, now);
        Assert.Equal((open, waiting), (state.open, state.waiting));
        // When nothing is counting down the result is a text key, not the words; the button itself
        // shows it as "Bonus stage" in English.
        Assert.Equal(text, BonusStage.Text(stage, now - since, counter, now));
    }

    [Fact]
    public void A_vehicle_change_from_either_tab_shows_the_items_tab_and_the_new_vehicles_items()
    {
        // Starting from the last vehicle makes the step forward below wrap to APC, and the step
        // back wrap to Tank again.
        _garage.ChangeTank(WarMachineType.Tank);
        Open();
        Assert.True(_window.itemsButton!.isOn);
        // Setting the toggle is enough to change the tab, as a press would: the tab objects follow
        // isOn.
        _window.workshopButton!.isOn = true;
        Assert.False(_window.itemsTab!.ActiveSelf);
        Assert.True(_window.modulesTab!.GameObject.ActiveSelf);

        _window.NextMachine();
        Assert.Equal(WarMachineType.APC, _garage.currentTank);
        Assert.True(_window.itemsButton.isOn);
        Assert.True(_window.itemsTab.ActiveSelf);
        Assert.False(_window.modulesTab.GameObject.ActiveSelf);
        // The button of the tab on show cannot be pressed, while the others can. A vehicle change
        // has to set this too, not just swap the tabs.
        Assert.False(_window.itemsButton.interactable);
        Assert.True(_window.workshopButton.interactable);

        _window.academyButton!.isOn = true;
        _window.PreviousMachine();
        Assert.Equal(WarMachineType.Tank, _garage.currentTank);
        Assert.True(_window.itemsTab.ActiveSelf);
        Assert.False(_window.captainsTab!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A vehicle is free once the stage reaches its unlock level: the Jeep at level 3 is locked at
    /// stage 2 and open at stage 3. Lock and Start button are always opposite.
    /// </summary>
    [Theory]
    // campaign stage, vehicle: the lock shown, Start pressable
    [InlineData(0, WarMachineType.APC, false)]
    [InlineData(0, WarMachineType.Jeep, true)]
    [InlineData(2, WarMachineType.Jeep, true)]
    [InlineData(3, WarMachineType.Jeep, false)]
    [InlineData(7, WarMachineType.Tank, true)]
    [InlineData(8, WarMachineType.Tank, false)]
    public void A_vehicle_unlocked_at_a_later_stage_shows_its_lock_and_cannot_be_started(int stage, WarMachineType vehicle, bool locked)
    {
        _start.currentLevel.Value = stage;
        _garage.ChangeTank(vehicle);
        Open();
        Assert.Equal(locked, _window.lockPanel!.ActiveSelf);
        Assert.Equal(!locked, _window.startButton!.interactable);
        // Stages count from 0 in the code and from 1 on screen, so the Jeep's unlock level 3 has
        // to read as 4 and the Tank's 8 as 9.
        if (locked) Assert.Contains(CountTexts.Of(_garage.modeConfig!.machinesConfig!.machines[vehicle].unlockLevel + 1), _window.lockText!.text);
    }

    /// <summary>
    /// Builds a turntable with the three vehicle previews. The circle flag chooses between models
    /// standing around a ring and one model shown at a time; the camera is handed back because on
    /// the ring it is the camera that moves.
    /// </summary>
    private VehicleChanger Turntable(bool circle, out Transform camera)
    {
        var go = new GameObject("Turntable");
        // Kept inactive until mode, radius, time and camera are set, so the component does not
        // wake with default values.
        go.SetActive(false);
        var changer = go.AddComponent<VehicleChanger>();
        changer.rotationMode = circle;
        changer.radius = 6f;
        changer.changeTime = 1f;
        camera = new GameObject("Camera").Transform;
        camera.Position = new System.Numerics.Vector3(0f, 2f, 13f);
        changer.camera = camera;
        go.SetActive(true);
        var db = ContentDatabase.For(_w.T.Engine);
        changer.SetupViews([(WarMachineType.APC, db.GetTemplate("MachineAPCPreview")), (WarMachineType.Jeep, db.GetTemplate("MachineJeepPreview")),
            (WarMachineType.Tank, db.GetTemplate("MachineTankPreview"))]);
        return changer;
    }

    [Fact]
    public void The_turntable_darkens_locked_vehicles_and_gives_them_their_colours_once_unlocked()
    {
        var changer = Turntable(true, out _);
        // The map keeps each renderer together with its own colour, taken before any darkening.
        // Unlocking restores that stored colour, so repeated locking cannot make a model darker
        // and darker.
        var (part, own) = changer.renderersMap[WarMachineType.Jeep][0];
        Assert.Equal(own, part.color);
        changer.SetUnlockInfo([(WarMachineType.APC, true), (WarMachineType.Jeep, false)]);
        // Red, green and blue drop to a fifth while alpha stays, so a locked model is dark but no
        // more transparent.
        Assert.Equal(new Color(own.R * 0.2f, own.G * 0.2f, own.B * 0.2f, own.A), part.color);
        Assert.All(changer.renderersMap[WarMachineType.APC], r => Assert.Equal(r.color, r.renderer.color));
        changer.SetUnlockInfo([(WarMachineType.Jeep, true)]);
        Assert.Equal(own, part.color);
    }

    /// <summary>
    /// Three models share the circle at 120 degrees each, with x = 6 sin and z = 6 cos of the
    /// angle. Index 1 gives 6 × 0.866 = 5.196 and 6 × -0.5 = -3; index 2 at 240 degrees mirrors x.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 6f)]
    [InlineData(1, 5.196f, -3f)]
    [InlineData(2, -5.196f, -3f)]
    public void On_the_circle_each_model_stands_at_its_share_of_the_turn_facing_outward(int index, float x, float z)
    {
        var changer = Turntable(true, out _);
        Assert.Equal(120f, changer.angle);
        var model = changer.Transform.GetChild(index);
        Assert.Equal(x, model.LocalPosition.X, 2);
        Assert.Equal(z, model.LocalPosition.Z, 2);
        var outward = System.Numerics.Vector3.Normalize(model.LocalPosition);
        // Both vectors have length 1, so a product of 1 means they point the same way; a model
        // facing the centre would give -1.
        Assert.Equal(1f, System.Numerics.Vector3.Dot(model.Forward, outward), 3);
    }

    [Fact]
    public void One_step_turns_the_camera_a_third_of_the_circle_in_its_time_and_a_step_back_midway_brings_it_back()
    {
        var changer = Turntable(true, out var camera);
        var start = camera.Position;
        changer.MoveForward();
        // Sixty steps of 1/60 second make up the changeTime of 1. The extra call after the loop
        // must add nothing, or each vehicle change would leave the camera a little further round.
        for (var i = 0; i < 60; i++) changer.Turn(1f / 60f);
        changer.Turn(1f / 60f);   // nothing left to turn
        // The expected place is the start turned 120 degrees about the vertical axis through the
        // origin, so the camera keeps its height of 2 and its distance of 13.
        var expected = System.Numerics.Vector3.Transform(start, System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI * 2f / 3f));
        Assert.Equal(0f, System.Numerics.Vector3.Distance(expected, camera.Position), 2);

        var before = camera.Position;
        changer.MoveForward();
        // 24 of 60 steps are 0.4 of the turn. Going back needs the same 24, and the loop below
        // runs 100, so a return that overshot or started a full turn of its own would end
        // elsewhere.
        for (var i = 0; i < 24; i++) changer.Turn(1f / 60f);
        changer.MoveBackward();   // reverses the turn in progress
        for (var i = 0; i < 100; i++) changer.Turn(1f / 60f);
        Assert.Equal(0f, System.Numerics.Vector3.Distance(before, camera.Position), 2);
        Assert.Equal(0f, changer.timer, 4);
    }

    [Fact]
    public void One_at_a_time_three_forward_steps_come_back_to_the_first_model()
    {
        var changer = Turntable(false, out _);
        Assert.Equal(WarMachineType.APC, changer.current);
        // The views come out in the order they were set up, APC, Jeep, Tank, and exactly one is
        // active at a time.
        Assert.Equal([true, false, false], changer.viewsMap.Values.Select(v => v.ActiveSelf));
        changer.MoveForward();
        Assert.Equal((WarMachineType.Jeep, true, false), (changer.current, changer.viewsMap[WarMachineType.Jeep].ActiveSelf, changer.viewsMap[WarMachineType.APC].ActiveSelf));
        changer.MoveForward();
        changer.MoveForward();
        Assert.Equal(WarMachineType.APC, changer.current);
        Assert.Equal([true, false, false], changer.viewsMap.Values.Select(v => v.ActiveSelf));
        // A step back from the first model wraps to the last, the same rule as the window's own
        // step.
        changer.MoveBackward();
        Assert.Equal(WarMachineType.Tank, changer.current);
    }

    [Fact]
    public void A_bought_captain_stands_among_the_other_items_and_once_equipped_in_the_captains_holder()
    {
        Open();
        var captain = _garage.captains[0];
        captain.isBought.Value = true;
        captain.FreeUpgrade();
        // The captain was bought directly on the garage while the window was open, so the window
        // is asked to draw its items again.
        _window.RefreshView();
        var view = Assert.Single(_window.itemsViews);
        Assert.Same(_window.container, view.Transform.Parent);

        _window.Equip(captain);
        // The view is looked up again after each change, because equipping may replace the views,
        // and one held from before could be stale. The single view also proves the captain is not
        // shown in both places.
        view = Assert.Single(_window.itemsViews);
        Assert.Same(captain, view.item);
        Assert.Same(_window.captainViewContainer, view.Transform.Parent);

        _window.Dequip(captain);
        Assert.Same(_window.container, Assert.Single(_window.itemsViews).Transform.Parent);
    }

    [Fact]
    public void Buying_in_the_workshop_refreshes_the_window_and_the_tab_lists_the_remaining_unbought_items()
    {
        Open();
        _window.workshopButton!.isOn = true;
        var cards = _window.modulesTab!.views;
        // Five rarities in three slots make 15 items, none of them bought yet.
        Assert.Equal(15, cards.Count);
        var gun = _garage.currentItems[0];
        // An item costs one part as well as bolts, so both are given before the purchase.
        gun.AddParts(1);
        _w.Bolts(1e6f);
        _window.workshopButton.isOn = false;   // the open tab cannot be switched off
        Assert.True(_window.workshopButton.isOn);
        // Opens the workshop again now that the part and the bolts are there; the card is then
        // looked up in the current views instead of the list taken above.
        _window.OpenWorkshop(true);
        var card = _window.modulesTab.views.Single(v => ReferenceEquals(v.item, gun));
        card.Buy();
        Assert.True(gun.isBought.Value);
        Assert.Equal(14, _window.modulesTab.views.Count);
        Assert.DoesNotContain(_window.modulesTab.views, v => ReferenceEquals(v.item, gun));
        // Buying also updates the items list, though the workshop is the tab on show, so the gun
        // is there when the player switches back.
        Assert.Same(gun, Assert.Single(_window.itemsViews).item);
    }

    [Fact]
    public void The_badges_show_what_can_be_bought_now_in_the_workshop_and_the_academy()
    {
        Open();
        Assert.False(_window.craftMention!.ActiveSelf);   // no parts, no bolts
        Assert.False(_window.crewMention!.ActiveSelf);
        // The part goes to the fourth item of the current vehicle: the badge has to look through
        // the items, not just at the first.
        _garage.currentItems[3].AddParts(1);
        _window.CheckMentions();
        Assert.False(_window.craftMention.ActiveSelf);   // a part, but no bolts
        _w.Bolts(1e6f);
        _window.CheckMentions();
        // The bolts alone turn the crew badge on, since three captains are on offer. Once all are
        // bought it goes out although the money is still there.
        Assert.True(_window.craftMention.ActiveSelf);
        Assert.True(_window.crewMention.ActiveSelf);
        foreach (var c in _garage.captains) c.isBought.Value = true;
        _window.CheckMentions();
        Assert.False(_window.crewMention.ActiveSelf);
    }

    [Fact]
    public void The_academy_follows_the_offer_while_it_is_open()
    {
        Open();
        _window.academyButton!.isOn = true;
        Assert.Equal(3, _window.captainsTab!.views.Count);
        _garage.captains[0].isBought.Value = true;
        _garage.GenerateNewCaptains();
        // No call is made on the window here; the open tab must follow the garage by itself. Of
        // the four captains one is bought, which leaves three cards.
        Assert.Equal(3, _window.captainsTab.views.Count);   // the bought one has no card, the new one has
        Assert.Equal(4, _garage.captains.Count);
    }

    [Fact]
    public void The_bonus_button_counts_down_once_a_second_and_opens_when_the_wait_is_over()
    {
        var now = FloatExtension.UtcNowSeconds();
        _start.currentLevel.Value = 2;
        Open();
        _window.TickBonusButton(now);
        var button = _window.startBonusLevelButton!;
        Assert.False(button.interactable);
        Assert.Equal("Bonus stage", _window.bonusButtonText!.text);

        _start.currentLevel.Value = 4;
        // The wait at counter 0 is 14400 seconds, so 14398 elapsed leave two.
        _window.startBonusLevelTimer.Value = now - 14398;
        // The same now as in the tick before the stage changed: the new stage and start time must
        // show although the second has not moved on.
        _window.TickBonusButton(now);
        Assert.False(button.interactable);
        Assert.Equal("00:00:02", _window.bonusButtonText.text);
        _window.TickBonusButton(now);
        Assert.Equal("00:00:02", _window.bonusButtonText.text);
        _window.TickBonusButton(now + 1);
        Assert.Equal("00:00:01", _window.bonusButtonText.text);
        _window.TickBonusButton(now + 2);
        Assert.True(button.interactable);
        Assert.Equal("Bonus stage", _window.bonusButtonText.text);
    }

    [Fact]
    public void Opened_again_within_the_same_second_the_bonus_button_shows_the_wait_of_the_counter_as_it_is_now()
    {
        var now = FloatExtension.UtcNowSeconds();
        _start.currentLevel.Value = 4;
        _window.startBonusLevelTimer.Value = now;
        Open();
        Assert.Equal("04:00:00", _window.bonusButtonText!.text);   // counter 0
        _window.Close();
        // The counter goes from 0 to 1 while the start time stays, so the wait falls from 4 hours
        // to 6 minutes. Had the window kept the text of that second, it would still read 04:00:00.
        _window.startBonusLevel.Value = 1;   // the bonus stage was won meanwhile
        Open();
        Assert.Equal("00:06:00", _window.bonusButtonText.text);
    }

    [Fact]
    public void A_bonus_start_without_a_map_to_play_changes_nothing()
    {
        _start.currentLevel.Value = 4;
        Open();
        // Stage 4 with a start time of 0 is long past its wait, so the missing map is the one
        // thing that stops the start. The timer and the counter stay at 0, and the player does not
        // lose the bonus stage to a wait.
        Assert.False(_window.StartBonusLevel());
        Assert.Equal(0, _window.startBonusLevelTimer.Value);
        Assert.Equal(0, _window.startBonusLevel.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_open_window_allocates_nothing_a_frame(bool academy)
    {
        // A second world made with the quiet option, used in place of the one from the
        // constructor; the garage, the stage window and the garage window measured here are built
        // anew for it.
        using var w = new GarageWorld(quiet: true);
        var start = new GameObject("Stage Level").AddComponent<StartLevelWindow>();
        w.Garage();
        w.Frame();
        var window = ContentDatabase.For(w.T.Engine).GetTemplate("GarageWindow").Instantiate(null).GetComponent<GarageWindow>()!;
        w.Frame();
        // The closed window is measured first, so a figure above 0 here points at work done while
        // hidden. The warm-up frames let one-time allocations happen before counting starts.
        Assert.Equal(0, SteadyAllocation.Bytes(w.Frame, 240, warmUp: 60));
        start.currentLevel.Value = 4;
        // 100 of the 14400 seconds have passed, so the button is in its countdown and not in a
        // resting state while the frames are measured.
        window.startBonusLevelTimer.Value = FloatExtension.UtcNowSeconds() - 100;   // counting down
        window.Open();
        if (academy) window.academyButton!.isOn = true;
        Assert.Equal(0, SteadyAllocation.Bytes(w.Frame, 240, warmUp: 120));
    }
}
