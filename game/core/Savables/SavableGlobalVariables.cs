// The savables layer is the game's one way to the preference store.
#pragma warning disable RS0030
using System.Globalization;
using System.Runtime.CompilerServices;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Korvel.CloudSaves;

namespace Dornak.Features.Savables;

/// <summary>
/// Keeps the auto-saved global variables of the engine as persisted values, in the one format of every
/// other persisted value and declared for the cloud copy: a flag as a persisted flag ("True"/"False"), an
/// integer as a persisted integer, a float as a persisted float, any other kind as the persisted text of its
/// text form. A cloud restore makes every bound variable read its key again and tell its watchers.
/// </summary>
public sealed class SavableGlobalVariables : IGlobalVariablePersistence, IDisposable
{
    private readonly ConditionalWeakTable<GlobalVariable, Binding> _bindings = new();
    private readonly Action _onReloaded;

    private SavableGlobalVariables()
    {
        _onReloaded = Reload;
        CloudStorage.Instance.DataReloaded += _onReloaded;
    }

    /// <summary>Installs the module on <paramref name="engine"/> (once; a second call returns the first).</summary>
    public static SavableGlobalVariables Install(Engine engine)
    {
        if (engine.GetModule<IGlobalVariablePersistence>() is SavableGlobalVariables installed) return installed;
        return (SavableGlobalVariables)engine.SetModule<IGlobalVariablePersistence>(new SavableGlobalVariables());
    }

    public string? Load(GlobalVariable variable) => Bind(variable).Load();

    public void Save(GlobalVariable variable) => Bind(variable).Save(variable);

    private Binding Bind(GlobalVariable variable)
    {
        if (_bindings.TryGetValue(variable, out var bound) && bound.Key == variable.saveKey) return bound;
        Binding made = variable switch
        {
            BoolVariable b => new Binding<bool>(new SavableBool(b.saveKey, b.initialValue), static v => ((BoolVariable)v).Value,
                static f => f ? "True" : "False"),
            IntVariable i => new Binding<int>(new SavableInt(i.saveKey, i.initialValue), static v => ((IntVariable)v).Value,
                static n => n.ToString(CultureInfo.InvariantCulture)),
            FloatVariable f => new Binding<float>(new SavableFloat(f.saveKey, f.initialValue), static v => ((FloatVariable)v).Value,
                static n => n.ToString("R", CultureInfo.InvariantCulture)),
            _ => new Binding<string?>(new SavableString(variable.saveKey, null), static v => v.Text, static t => t ?? ""),
        };
        made.Key = variable.saveKey;
        _bindings.AddOrUpdate(variable, made);
        return made;
    }

    private void Reload()
    {
        foreach (var (variable, binding) in _bindings)
        {
            binding.MarkUnread();
            variable.ReloadSaved();
        }
    }

    public void Dispose() => CloudStorage.Instance.DataReloaded -= _onReloaded;

    private abstract class Binding
    {
        public string Key = "";
        public abstract string? Load();
        public abstract void Save(GlobalVariable variable);
        public abstract void MarkUnread();
    }

    private sealed class Binding<T>(ASavable<T> savable, Func<GlobalVariable, T> read, Func<T, string> text) : Binding
    {
        public override string? Load()
        {
            // Read first: the read declares the key for the cloud copy even while nothing is kept yet.
            var value = savable.Value;
            return Prefs.HasKey(savable.name) ? text(value) : null;
        }

        public override void Save(GlobalVariable variable) => savable.Value = read(variable);

        public override void MarkUnread() => ((IReloadable)savable).MarkUnread();
    }
}
