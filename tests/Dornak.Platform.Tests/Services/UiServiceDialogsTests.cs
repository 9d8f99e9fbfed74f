/*
 * Drives the purchase, sign-in, review and ad dialogs of UiServiceDialogs the way a player would,
 * by invoking their buttons or pressing Escape, and checks the answer each callback gets. Dialogs
 * queue, so a test may ask for several at once and then answer them in turn. Frames must run
 * between steps, because dialogs open and close as the engine advances.
 */
using Dornak.Platform.Services;
using Dornak.Platform.UI;

namespace Dornak.Platform.Tests.Services;

public class UiServiceDialogsTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly UiServiceDialogs _d = new();

    public UiServiceDialogsTests()
    {
        // The results are dropped; the calls are here to have the UI and the input state set up on
        // the engine before a dialog opens.
        UiSystem.Of(_t.Engine);
        InputState.Of(_t.Engine);
    }

    public void Dispose() => _t.Dispose();

    private static void Click(string name)
    {
        // Single throws unless exactly one button has the name, so a click also proves that the
        // expected dialog is up and no other offers the same button.
        var button = GameObject.FindObjectsOfType<Button>().Single(b => b.Name == name);
        button.onClick.Invoke();
    }

    [Fact]
    public void A_purchase_is_confirmed_or_cancelled_and_the_next_dialog_waits_its_turn()
    {
        // Null and "unset" mean no answer yet. The account can't start as null, since a cancelled
        // sign-in answers null.
        bool? first = null;
        string? account = "unset";
        _d.ConfirmPurchase(new PurchaseQuestion("p", "200 Crystals", "A pack", "$0.99"), ok => first = ok);
        _d.SignIn(new SignInQuestion("Apple", ["alice"]), a => account = a);
        _t.Frames(2);
        Assert.Equal("Purchase", _d.ShowingName);
        Click("Cancel");
        _t.Frames(2);
        Assert.False(first);
        Assert.Equal("SignIn", _d.ShowingName); // shown once the first closed
        Click("Account alice");
        _t.Frames(2);
        Assert.Equal("alice", account);
        Assert.False(_d.IsShowing);
    }

    [Fact]
    public void An_ad_pays_when_its_countdown_ends_even_at_time_scale_zero_and_not_when_closed()
    {
        var results = new List<bool>();
        _t.Engine.Time.TimeScale = 0;
        _d.ShowAd("unit", "Rewarded", 2f, results.Add);
        _t.Frames(60, 0.05f); // 3 real seconds
        Assert.Equal([true], results);
        _d.ShowAd("unit", "Rewarded", 5f, results.Add);
        _t.Frames(5);
        Click("Close");
        // These frames add up to 10 s, twice the ad's countdown, so a late payout would show as a
        // third result.
        _t.Frames(200, 0.05f);
        Assert.Equal([true, false], results); // closing early pays nothing, and the countdown does not pay later
    }

    [Fact]
    public void A_sign_in_needs_a_name_and_trims_it()
    {
        string? account = "unset";
        _d.SignIn(new SignInQuestion("Social network", []), a => account = a);
        _t.Frames(2);
        Click("Sign in");
        _t.Frames(2);
        Assert.Equal("unset", account); // empty name: the dialog stays
        GameObject.FindObjectOfType<InputField>()!.text = "  bob  ";
        Click("Sign in");
        _t.Frames(2);
        Assert.Equal("bob", account);
    }

    [Fact]
    public void Escape_takes_each_dialogs_way_out_and_the_press_does_not_reach_the_game()
    {
        var input = InputState.Of(_t.Engine);
        var answers = new List<string>();
        var gameSawEscape = 0;
        // A reader that runs after the dialogs, as the game's window closing does.
        _t.Engine.AddHook(FramePhase.Update, () => { if (input.GetKeyDown(Key.Escape)) gameSawEscape++; }, 10000);
        // The key is down for one frame; the two frames after it let the next queued dialog open
        // before the next press.
        void Escape()
        {
            input.SetKeyRaw(Key.Escape, true);
            _t.Frame();
            input.SetKeyRaw(Key.Escape, false);
            _t.Frames(2);
        }
        _d.ConfirmPurchase(new PurchaseQuestion("p", "200 Crystals", "A pack", "$0.99"), ok => answers.Add("buy " + ok));
        _d.SignIn(new SignInQuestion("Apple", ["alice"]), a => answers.Add("account " + (a ?? "none")));
        _d.Review(ok => answers.Add("review " + ok));
        // Only 14 frames run before the answers are checked, far less than 30 s, so this false
        // comes from Escape and not from the countdown.
        _d.ShowAd("unit", "Rewarded", 30f, ok => answers.Add("ad " + ok));
        _t.Frames(2);
        for (var i = 0; i < 4; i++) Escape();
        Assert.Equal(["buy False", "account none", "review False", "ad False"], answers);
        Assert.False(_d.IsShowing);
        Assert.Equal(0, gameSawEscape);
        Escape(); // no dialog: the game has the key
        Assert.Equal(1, gameSawEscape);
    }
}
