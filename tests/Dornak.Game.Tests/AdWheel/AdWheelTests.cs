/*
 * Tests the ad wheel at three levels: the slices that SetUp builds from the bot's daily estimates,
 * the pure geometry in AddWheelLayout, and a whole spin started from the window. Estimates and
 * BuildSmith must run before the wheel is set up, because the slices come from them. For a spin,
 * Canvas joins a window, a wheel and a button, the window is opened by a posted event, and
 * simulated seconds carry the disc to its landing. The wallet is compared before and after to show
 * what was paid.
 */
using System.Numerics;
using Dornak.Features.AdWheel;
using Dornak.Features.Ads;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Game.Tests.Rewards;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.AdWheel;

/// <summary>The ad wheel's slices from the daily estimate, the slice under an angle, the sizes, and one paid spin.</summary>
public sealed class AdWheelTests : IDisposable
{
    private readonly RewardWorld _w = new();
    private readonly BotGPM _bot;

    public AdWheelTests() => _bot = new GameObject("Bot").AddComponent<BotGPM>();

    public void Dispose()
    {
        // The building map is reached through the type and not through this test's world, so
        // disposing the world is not relied on to clear it. A smith left behind could add a ticket
        // slice to another test's wheel.
        ABuilding.BuildingsMap.Remove("Smith");
        _w.Dispose();
    }

    /// <summary>
    /// Takes pairs such as "Gold=400 Wood=100" and sets each type's amount per day. An empty string
    /// sets nothing, and an unknown type name throws in Enum.Parse.
    /// </summary>
    private void Estimates(string perDay)
    {
        foreach (var entry in perDay.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (type, amount) = (entry.Split('=')[0], entry.Split('=')[1]);
            _bot.currentResourcePerDay[Enum.Parse<ResourceType>(type)].Value = float.Parse(amount, System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private void BuildSmith()
    {
        var smith = new GameObject("Smith").AddComponent<Smith>();
        smith.isBuilded.Value = true;
    }

    private AddWheel Wheel()
    {
        var wheel = new GameObject("Wheel").AddComponent<AddWheel>();
        wheel.wheelCircle = new GameObject("Disc").AddComponent<RectTransform>();
        return wheel;
    }

    /// <summary>
    /// A slice is worth a twentieth of the daily estimate, rounded to a whole number with halves
    /// going to the even one: 250 gives 12.5 and so 12, 270 gives 13.5 and so 14. An estimate of 10
    /// gives 0.5, which rounds to 0 and drops the slice. A built smith adds one ticket whatever the
    /// estimates are. Two or three kinds are laid out twice, while one kind or four and more appear
    /// once.
    /// </summary>
    [Theory]
    [InlineData("Gold=400", false, "Gold 20", 360f)]
    [InlineData("Gold=400 Wood=100 Stone=60", false, "Gold 20,Wood 5,Stone 3,Gold 20,Wood 5,Stone 3", 60f)]
    [InlineData("Gold=400 Wood=100", false, "Gold 20,Wood 5,Gold 20,Wood 5", 90f)]
    [InlineData("Gold=400 Wood=100", true, "Gold 20,Wood 5,SmithWheelTicket 1,Gold 20,Wood 5,SmithWheelTicket 1", 60f)]
    [InlineData("Gold=400 Wood=100 Stone=60 MoonEssence=20 Rune=40", true, "Gold 20,Wood 5,Stone 3,MoonEssence 1,Rune 2,SmithWheelTicket 1", 60f)]
    [InlineData("Gold=250 Wood=270", false, "Gold 12,Wood 14,Gold 12,Wood 14", 90f)]
    [InlineData("Gold=9 Wood=10", false, "", 0f)]
    [InlineData("", true, "SmithWheelTicket 1", 360f)]
    public void The_slices_are_the_rewards_worth_something_each_twice_when_two_or_three_with_equal_shares(
        string perDay, bool smithBuilt, string expected, float degrees)
    {
        Estimates(perDay);
        if (smithBuilt) BuildSmith();
        var wheel = Wheel();
        _w.Win.Frame();
        wheel.SetUp();
        Assert.Equal(expected, string.Join(",", wheel.wheelPieces.Select(p => p.resourceType + " " + p.amountRes)));
        for (var i = 0; i < wheel.wheelPieces.Count; i++)
        {
            // The chance is a percentage, so times 3.6 it is the slice's width in degrees: four
            // slices have 25 each, or 90 degrees. Centres start at 0, so slice 0 reaches from 45
            // degrees before zero to 45 after it.
            var p = wheel.wheelPieces[i];
            Assert.Equal(degrees, p.chance * 3.6f, 3);
            Assert.Equal(degrees * i, p.centerAngle, 3);
            Assert.Equal(degrees / 2, p.halfAngle, 3);
            Assert.Equal(degrees * i + degrees / 2, p.rightLineAngle, 3);
        }
        Assert.Equal(expected != "", wheel.HasSlices);
    }

    /// <summary>
    /// With four slices, slice 0 holds the angles above 315 and those up to 45, so 315.5 and 44.9
    /// both read 0. With six the half width is 30, so 331 is slice 0 and 329 is slice 5. A single
    /// slice holds every angle, and an empty wheel answers -1.
    /// </summary>
    [Theory]
    [InlineData(4, 0f, 0)]
    [InlineData(4, 44.9f, 0)]
    [InlineData(4, 45f, 0)]
    [InlineData(4, 45.1f, 1)]
    [InlineData(4, 134f, 1)]
    [InlineData(4, 180f, 2)]
    [InlineData(4, 300f, 3)]
    [InlineData(4, 315.5f, 0)]
    [InlineData(4, 359.9f, 0)]
    [InlineData(6, 29f, 0)]
    [InlineData(6, 31f, 1)]
    [InlineData(6, 331f, 0)]
    [InlineData(6, 329f, 5)]
    [InlineData(1, 0f, 0)]
    [InlineData(1, 200f, 0)]
    [InlineData(0, 200f, -1)]
    public void The_slice_under_an_angle_wraps_through_zero_and_a_border_reads_slice_zero(int slices, float angle, int index)
    {
        var pieces = new List<AdWheelSlice>();
        AddWheelLayout.Build(pieces, Enumerable.Repeat(ResourceType.Gold, slices).ToList(), _ => 1f, _ => "");
        // Two or three kinds are doubled on a wheel, so a row with such a count would expect
        // indexes for the wrong number of slices. The guard keeps those rows out of the table.
        if (slices is 2 or 3) Assert.Fail("the table's wheels are built once");
        Assert.Equal(index, AddWheelLayout.GetIndex(pieces, angle));
    }

    /// <summary>
    /// The size moves in a straight line from the large one at 1 slice to the small one at 11 and
    /// stays there. Six slices are halfway: (144 + 81) / 2 = 112.5 wide and (213 + 146) / 2 = 179.5
    /// high.
    /// </summary>
    [Theory]
    [InlineData(1, 144f, 213f)]
    [InlineData(6, 112.5f, 179.5f)]
    [InlineData(11, 81f, 146f)]
    [InlineData(14, 81f, 146f)]
    public void The_slices_are_largest_for_one_and_smallest_from_eleven(int count, float width, float height)
    {
        var size = AddWheelLayout.PieceSize(count, new Vector2(81, 146), new Vector2(144, 213));
        Assert.Equal(width, size.X, 3);
        Assert.Equal(height, size.Y, 3);
    }

    /// <summary>
    /// The wheel and the button are attached before the frame runs, so the window's first frame
    /// already finds them.
    /// </summary>
    private (AddWheelCanvas Window, AddWheel Wheel, Button Spin) Canvas()
    {
        var window = _w.Win.AddWindow<AddWheelCanvas>(WindowType.AddWheelWindow, "Ad wheel");
        var wheel = Wheel();
        wheel.Transform.SetParent(window.Transform);
        window.addWheel = wheel;
        window.spinBtn = new GameObject("Spin").AddComponent<Button>();
        _w.Win.Frame();
        return (window, wheel, window.spinBtn);
    }

    [Fact]
    public void A_paid_spin_credits_its_slice_once_ignores_a_second_spin_and_closes_the_window_a_second_later()
    {
        Estimates("Gold=400 Wood=100 Stone=60");
        var (window, wheel, spin) = Canvas();
        _w.Win.Post(WindowType.AddWheelWindow, WindowButtonType.Open);
        _w.Win.Frame();
        Assert.True(window.IsVisible);
        Assert.True(spin.interactable);
        var before = (_w.Wallet[ResourceType.Gold], _w.Wallet[ResourceType.Wood], _w.Wallet[ResourceType.Stone]);

        Service<IAdWheel>.Get()!.Spin();
        var pending = wheel.Pending!;
        // The second request arrives while the first spin is running and must leave its chosen
        // slice in place.
        window.Spin();
        Assert.Same(pending, wheel.Pending);
        // The spin lasts somewhere between 6 and 12.5 seconds: it is still turning at the first
        // check and has landed by the second.
        _w.Seconds(6f);
        Assert.True(wheel.isSpinning);
        _w.Seconds(6.5f);
        Assert.False(wheel.isSpinning);
        Assert.Same(pending, wheel.Landed);
        var after = (_w.Wallet[ResourceType.Gold], _w.Wallet[ResourceType.Wood], _w.Wallet[ResourceType.Stone]);
        var gained = (after.Item1 - before.Item1, after.Item2 - before.Item2, after.Item3 - before.Item3);
        // The amounts are a twentieth of the estimates set above, and exactly one of the three may
        // change.
        var expected = pending.resourceType switch
        {
            ResourceType.Gold => (20f, 0f, 0f),
            ResourceType.Wood => (0f, 5f, 0f),
            _ => (0f, 0f, 3f),
        };
        Assert.Equal(expected, gained);
        // Checks that the disc stopped where the prize says. The turn is negated and put through
        // ReadAngle before the lookup. Types are compared rather than indexes, because this wheel
        // carries each type twice.
        Assert.Equal(wheel.wheelPieces[wheel.GetIndex(Features.Shops.WheelLayout.ReadAngle(-Angle(wheel)))].resourceType, pending.resourceType);
        Assert.True(window.IsVisible);
        _w.Seconds(1.1f);
        Assert.False(window.IsVisible);
        // Claiming or closing the reward window adds nothing more.
        _w.Claim.onClick.Invoke();
        _w.Seconds(2f);
        Assert.Equal(after, (_w.Wallet[ResourceType.Gold], _w.Wallet[ResourceType.Wood], _w.Wallet[ResourceType.Stone]));
    }

    // The disc's turn about the backward axis in degrees (positive clockwise on screen is a negative z angle).
    private static float Angle(AddWheel wheel)
    {
        var q = wheel.wheelCircle!.Transform.LocalRotation;
        // For a turn about z alone, Z is the sine and W the cosine of half the angle, so the arc
        // tangent is doubled: Z = W gives 45 degrees and so a turn of 90.
        return 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
    }

    [Fact]
    public void A_wheel_without_slices_offers_no_spin_and_a_spin_then_pays_nothing()
    {
        // No estimate is set and no smith is built, so the wheel has nothing to offer.
        var (window, wheel, spin) = Canvas();
        _w.Win.Post(WindowType.AddWheelWindow, WindowButtonType.Open);
        _w.Win.Frame();
        Assert.False(wheel.HasSlices);
        Assert.False(spin.interactable);
        var gold = _w.Wallet[ResourceType.Gold];
        // Both ways in are tried, the direct call and the button's click event, which is invoked
        // here although the button is not interactable. The 15 seconds outlast a full spin, so a
        // late payment would show.
        window.Spin();
        spin.onClick.Invoke();
        _w.Seconds(15f);
        Assert.False(wheel.isSpinning);
        Assert.Null(wheel.Landed);
        Assert.Equal(gold, _w.Wallet[ResourceType.Gold]);
        Assert.True(window.IsVisible);
    }
}
