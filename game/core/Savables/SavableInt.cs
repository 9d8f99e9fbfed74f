// The savables layer is the game's one way to the preference store.
#pragma warning disable RS0030
using Dornak.Platform;
using Korvel.CloudSaves;

namespace Dornak.Features.Savables;

/// <summary>A persisted 32-bit integer, kept as a preference integer.</summary>
public sealed class SavableInt(string key, int defaultValue = 0) : ASavable<int>(key, defaultValue)
{
    protected override bool SameValue(int a, int b) => a == b;
    protected override string Serialize(int v) => NumberText.Format(v);
    protected override int Deserialize(string text) => NumberText.ParseInt(text);

    protected override void Save(string text) => SaveInt(NumberText.ParseInt(text));

    // The integer itself: its text would only be parsed back.
    protected override bool TrySaveValue(int v)
    {
        SaveInt(v);
        return true;
    }

    private void SaveInt(int v)
    {
        Prefs.SetInt(name, v);
        if (Cloud) CloudVariables.DeclareInt(name);
    }

    // The integer itself: its text would only be parsed back.
    protected override bool TryLoadValue(out int v)
    {
        v = Prefs.GetInt(name, defaultValue);
        if (Cloud) CloudVariables.DeclareIntNextFrameInBatch(name);
        return true;
    }

    protected override string Load()
    {
        var text = NumberText.Format(Prefs.GetInt(name, defaultValue));
        if (Cloud) CloudVariables.DeclareIntNextFrameInBatch(name);
        return text;
    }
}
