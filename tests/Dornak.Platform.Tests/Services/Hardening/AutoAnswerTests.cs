/*
 * Checks how the cloud restore question gets its answer when nobody is there to click. The
 * settings.json in the data folder counts from the building of OutsideServices; words parsed by
 * GameOptions.Parse are applied over it later by ApplyAutoAnswers. Both end in
 * AutoDialogs.RestoreCloudSave, where true restores, false keeps and null means that no answer is
 * set. AnswerRestore goes by that value when the question is put.
 */
using Dornak.Platform.Services;

namespace Dornak.Platform.Tests.Services.Hardening;

/// <summary>A run without a player can answer the cloud restore question: by the setting "restoreAnswer" or by --auto-answer.</summary>
public sealed class AutoAnswerTests : IDisposable
{
    private readonly TestEngine _t = new();
    private string Data => Path.Combine(_t.TempDir, "data");

    public AutoAnswerTests() => Directory.CreateDirectory(Data);

    public void Dispose() => _t.Dispose();

    private OutsideServices Services(string? settings = null)
    {
        // The file has to be there before the constructor runs. With null none is written, which
        // tests the defaults.
        if (settings is not null) File.WriteAllText(Path.Combine(Data, "settings.json"), settings);
        return new OutsideServices(_t.Engine, _t.ContentRoot, Data, null);
    }

    /// <summary>
    /// An unknown word such as "maybe" counts as no answer, the same as a missing file; on the
    /// command line an unknown word is an error instead.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("""{ "restoreAnswer": "restore" }""", true)]
    [InlineData("""{ "restoreAnswer": "keep" }""", false)]
    [InlineData("""{ "restoreAnswer": "maybe" }""", null)]
    public void The_setting_gives_the_restore_question_its_answer(string? settings, bool? restore)
    {
        using var s = Services(settings);
        Assert.Equal(restore, ((AutoDialogs)s.Dialogs).RestoreCloudSave);
    }

    [Fact]
    public void The_command_line_words_go_over_the_settings_in_order()
    {
        using var s = Services("""{ "restoreAnswer": "keep", "scriptedAnswers": "fail" }""");
        // Repeated options and comma lists are joined into one list in the order given, and the
        // words are lowered: "Cancel" becomes "cancel".
        var options = GameOptions.Parse(["--headless", "--auto-answer", "accept,restore", "--auto-answer", "Cancel"]);
        Assert.Equal(["accept", "restore", "cancel"], options.AutoAnswers);

        // Later words win. "restore" overturns the "keep" of the settings, and "cancel", coming
        // after "accept", decides the purchase answer and replaces the scripted "fail".
        s.ApplyAutoAnswers(options.AutoAnswers);

        var dialogs = (AutoDialogs)s.Dialogs;
        Assert.True(dialogs.RestoreCloudSave);
        Assert.False(dialogs.ConfirmPurchases);
        Assert.Equal(ScriptedAnswer.Cancel, s.ScriptedAnswers);
        Assert.All(s.Behaviours, b => Assert.Equal(StandInMode.Normal, b.Mode));
    }

    [Fact]
    public void An_unknown_word_is_a_bad_command_line()
    {
        // One bad word refuses the whole list, although the "restore" before it is valid.
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(["--auto-answer", "restore,yes"]));
        Assert.Contains("'yes'", e.Message);
        Assert.Contains("restore", e.Message);
    }

    [Fact]
    public void The_answer_arrives_later_and_only_when_one_is_set()
    {
        using var s = Services();
        var dialogs = (AutoDialogs)s.Dialogs;
        bool? answered = null;
        // False tells the caller that no answer is set and none will come from this call.
        Assert.False(dialogs.AnswerRestore(r => answered = r));
        dialogs.RestoreCloudSave = true;
        Assert.True(dialogs.AnswerRestore(r => answered = r));
        // The callback must not run inside AnswerRestore, only once the engine steps. The nullable
        // bool tells "not answered yet" apart from an answer of false.
        Assert.Null(answered);
        Assert.True(_t.Engine.RunUntil(() => answered is not null, 60, 0.05f));
        Assert.True(answered);
    }
}
