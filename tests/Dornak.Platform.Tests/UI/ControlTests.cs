/*
 * Drives the interactive controls through simulated input and through their own setters, checking
 * both values and events. Most tests build a control in a UiFixture, run a frame so that it has a
 * place on screen, then press, move or type and read the result. Listeners write into local lists,
 * so the order and number of notifications are checked too. The haptics test needs no UI and
 * records what reaches a device.
 */
using System.Numerics;
using Dornak.Platform.UI;

namespace Dornak.Platform.Tests.UI;

public class ControlTests
{
    [Fact]
    public void A_toggle_group_keeps_one_on_and_setting_without_notify_is_silent()
    {
        using var ui = new UiFixture();
        var groupGo = ui.Element(null, "group", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var group = groupGo.GameObject.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        var log = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            var go = new GameObject("t" + i);
            go.Transform.SetParent(groupGo.Transform, false);
            go.AddComponent<RectTransform>();
            // Built in code: the group is set after the toggle woke.
            var t = go.AddComponent<Toggle>();
            t.group = group;
            // The first toggle goes on before its listener is added, so the log does not hold this
            // change.
            if (i == 0) t.isOn = true;
            // A for loop has one variable shared by its closures; without this copy each listener
            // would log the final value 3.
            var index = i;
            t.onValueChanged.AddListener(v => log.Add($"{index}:{v}"));
            toggles.Add(t);
        }
        toggles[2].isOn = true;
        Assert.Equal([false, false, true], toggles.Select(t => t.isOn));
        // The group switches the old toggle off before the new one reports on, and the toggle that
        // did not change stays silent.
        Assert.Equal(["0:False", "2:True"], log);

        // Without switch-off, the one that is on stays on.
        toggles[2].isOn = false;
        Assert.True(toggles[2].isOn);

        log.Clear();
        // The group rule still holds without events: toggle 2 goes off as toggle 1 goes on, and
        // neither is logged.
        toggles[1].SetIsOnWithoutNotify(true);
        Assert.Equal([false, true, false], toggles.Select(t => t.isOn));
        Assert.Empty(log);

        // Needed before clearing the group, since otherwise the last toggle refuses to go off, as
        // seen above.
        group.allowSwitchOff = true;
        group.SetAllTogglesOff();
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_clamps_and_rounds()
    {
        using var ui = new UiFixture(1920, 1080);
        var rt = ui.Box(null, "slider", Vector2.Zero, new(400, 40));
        var s = rt.GameObject.AddComponent<Slider>();
        s.minValue = 0;
        s.maxValue = 10;
        var values = new List<float>();
        s.onValueChanged.AddListener(values.Add);
        ui.Frame();
        // The slider spans -200 to 200 around the centre, so x = 100 is 300 of 400 along, or 0.75
        // of the range 0 to 10: 7.5.
        ui.Press(ui.Center(new Vector2(100, 0)));
        Assert.Equal(7.5f, s.value, 3);
        // The pointer is 100 units past the left end while still held; the drag goes on outside
        // the box and clamps to the minimum.
        ui.MoveTo(ui.Center(new Vector2(-300, 0)));
        ui.Release(ui.Center(new Vector2(-300, 0)));
        Assert.Equal(0f, s.value);
        s.wholeNumbers = true;
        s.value = 3.6f;
        Assert.Equal(4f, s.value);
        // Clamped to 10 like any other value, but silent, which is why 10 is missing from the
        // recorded values.
        s.SetValueWithoutNotify(20);
        Assert.Equal(10f, s.value);
        // Distinct drops repeats, so the check does not depend on how often the drag reports the
        // same value.
        Assert.Equal([7.5f, 0f, 4f], values.Select(v => MathF.Round(v, 3)).Distinct());
    }

    [Fact]
    public void A_text_input_takes_typing_after_a_click_honours_its_limit_and_ends_on_enter()
    {
        using var ui = new UiFixture(1920, 1080);
        var rt = ui.Box(null, "input", Vector2.Zero, new(400, 60));
        var label = ui.Element(rt.Transform, "text", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var text = label.GameObject.AddComponent<Text>();
        var field = rt.GameObject.AddComponent<InputField>();
        field.textComponent = text;
        field.characterLimit = 5;
        var changes = new List<string>();
        var ended = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ended.Add);
        ui.Frame();

        // Typing before focus goes nowhere.
        foreach (var c in "no") ui.Input.AddText(c);
        ui.Frame();
        Assert.Equal("", field.text);

        ui.Press(ui.Center(Vector2.Zero));
        ui.Release(ui.Center(Vector2.Zero));
        Assert.True(field.isFocused);
        foreach (var c in "abcdefg") ui.Input.AddText(c);
        // D is held while the letters arrive, to check that the focused field keeps it from the
        // movement axis.
        ui.Input.SetKeyRaw(Key.D, true);
        ui.Frame();
        Assert.Equal("abcde", field.text);
        // Typing walks nobody.
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        ui.Input.SetKeyRaw(Key.D, false);
        ui.Input.SetKeyRaw(Key.Backspace, true);
        ui.Frame();
        ui.Input.SetKeyRaw(Key.Backspace, false);
        Assert.Equal("abcd", field.text);
        ui.Input.SetKeyRaw(Key.Enter, true);
        ui.Frame();
        ui.Input.SetKeyRaw(Key.Enter, false);
        Assert.False(field.isFocused);
        Assert.False(Input.KeyboardCaptured);
        // Seven characters typed in one frame give one change, already cut to the limit of 5; the
        // Backspace gives the second.
        Assert.Equal(["abcde", "abcd"], changes);
        Assert.Equal(["abcd"], ended);

        // The caret moves with the arrows, Home and End; typing inserts at it.
        void Key1(Key k)
        {
            // Held for exactly one frame and then released, so that the next call counts as a new
            // press.
            ui.Input.SetKeyRaw(k, true);
            ui.Frame();
            ui.Input.SetKeyRaw(k, false);
        }
        // Zero does not mean no characters: the field takes text and typing from here on.
        field.characterLimit = 0;
        field.ActivateInputField();
        field.text = "ac";
        // Setting the text left the caret at its end, so Left moves it from 2 to 1; the 'b' goes
        // in there and takes the caret back to 2.
        Key1(Key.Left);
        ui.Input.AddText('b');
        ui.Frame();
        Assert.Equal("abc", field.text);
        Assert.Equal(2, field.caretPosition);
        Key1(Key.Home);
        // After Home the caret is at 0, and Delete removes the character after it, the 'a'.
        Key1(Key.Delete);
        Assert.Equal("bc", field.text);
        Key1(Key.End);
        ui.Input.AddText('<');
        ui.Frame();
        Assert.Equal("bc<", field.text);
        // Shown as typed, never as tags.
        Assert.False(text.richText);
        field.DeactivateInputField();
        Assert.Equal("bc<", ended[^1]);
        var endings = ended.Count;

        // A click elsewhere also ends an edit.
        ui.Press(ui.Center(Vector2.Zero));
        ui.Release(ui.Center(Vector2.Zero));
        // The field reaches 30 units above and below the centre, so y = 400 misses it. The press
        // alone ends the edit, without a release.
        ui.Press(ui.Center(new Vector2(0, 400)));
        Assert.False(field.isFocused);
        Assert.Equal(endings + 1, ended.Count);
    }

    [Fact]
    public void The_debug_console_opens_on_backquote_and_shows_actions_and_variables()
    {
        using var ui = new UiFixture(1920, 1080);
        var console = DebugConsole.Of(ui.Engine);
        var ran = 0;
        var flag = false;
        console.AddAction("Give gold", () => ran++);
        console.AddFlag("God mode", false, v => flag = v);
        var speed = console.AddNumber("Speed", 1, 0, 4, 0.5f);
        var weather = console.AddEnumeration("Weather", ["Sun", "Rain", "Fog"]);
        console.AddText("Name", "Mira");

        ui.Input.SetKeyRaw(Key.BackQuote, true);
        ui.Frame();
        ui.Input.SetKeyRaw(Key.BackQuote, false);
        // The key opens the console only in a debug build, as EnabledInRelease is not set yet.
        // Setting it below lets the rest run the same in both builds.
        Assert.Equal(DebugConsole.IsDebugBuild, console.Visible);
        console.EnabledInRelease = true;
        console.Show(true);
        ui.Frames(2);

        // Going through the drawing list finds only buttons that are actually shown, so the press
        // below lands on something visible.
        var buttons = UiSystem.Of(ui.Engine).Items.Select(i => i.Graphic.GetComponent<Button>()).Where(b => b is not null).ToList();
        var give = buttons.Single(b => b!.GameObject.Name == "Give gold")!;
        var at = give.RectTransform.ScreenRect.center;
        ui.Press(at);
        ui.Release(at);
        Assert.Equal(1, ran);
        Assert.True(console.Run("Give gold"));
        Assert.Equal(2, ran);

        ((DebugFlag)console.Find("God mode")!).Set(true);
        Assert.True(flag);
        speed.Set(2.7f);
        // Values snap to the step of 0.5: 2.7 is 5.4 steps, rounded to 5, which gives 2.5.
        Assert.Equal(2.5f, speed.Value);
        weather.Next();
        weather.Next();
        // The third step wraps from the last of the three values back to the first.
        weather.Next();
        Assert.Equal("Sun", weather.Display);
    }

    [Fact]
    public void Haptics_play_presets_only_while_switched_on()
    {
        using var t = new TestEngine();
        var device = new RecordingHapticsDevice();
        HapticsService.Of(t.Engine).Device = device;
        Haptics.Play(HapticPreset.Success);
        Haptics.Enabled = false;
        Haptics.Play(HapticPreset.Failure);
        Haptics.Enabled = true;
        Haptics.Play(HapticPreset.Selection);
        // The preset played while haptics were off is dropped, not kept for when they come back
        // on.
        Assert.Equal([HapticPreset.Success, HapticPreset.Selection], device.Played);
    }
}
