/*
 * Checks the bot options of GameOptions.Parse: wrong combinations and day counts must throw, and
 * good ones must give the right number of days. Both tests are tables of argument lists, each with
 * the message part or day count to expect.
 */
namespace Dornak.Platform.Tests.Hosting;

/// <summary>The bot simulation's command line: headless, by days, never on a named data folder.</summary>
public class BotCommandLineTests
{
    [Theory]
    [InlineData(new[] { "--bot" }, "--bot runs headless")]
    [InlineData(new[] { "--headless", "--bot", "--data-dir", "/tmp/save" }, "cannot be used with --data-dir")]
    [InlineData(new[] { "--headless", "--bot", "--frames", "10" }, "use --days N")]
    [InlineData(new[] { "--headless", "--days", "3" }, "--days needs --bot")]
    [InlineData(new[] { "--headless", "--bot", "--days", "0" }, "--days needs a whole number of at least 1")]
    [InlineData(new[] { "--headless", "--bot", "--days", "seven" }, "--days needs a whole number")]
    [InlineData(new[] { "--headless", "--bot", "--days", "10001" }, "--days takes at most 10000")]
    public void A_bad_bot_command_line_is_refused_with_a_message_naming_the_fault(string[] args, string message)
    {
        // The day count is tried just outside both ends, 0 and 10001, and as a word.
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(args));
        // Only a part of the message is compared, so its wording around that part may change.
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData(new[] { "--headless", "--bot" }, 7)]
    [InlineData(new[] { "--headless", "--bot", "--days", "30", "--seed", "3" }, 30)]
    public void A_bot_run_takes_its_days_with_seven_by_default(string[] args, int days)
    {
        var o = GameOptions.Parse(args);
        Assert.True(o.Bot && o.Headless);
        // Without --days the count is 7; a seed given beside it does not disturb the 30.
        Assert.Equal(days, o.BotDays);
    }
}
