namespace Dornak.Features.Savables;

/// <summary>
/// The persisted values of a family whose keys are made at run time (one per item type, rarity or index):
/// each is built on its first use and kept, so a key has one value per owner and reading it again never
/// builds anything.
/// </summary>
public sealed class SavableMap<TKey, TSavable>(Func<TKey, TSavable> make) where TKey : notnull where TSavable : class
{
    private readonly Dictionary<TKey, TSavable> _values = new();

    public TSavable this[TKey key]
    {
        get
        {
            if (!_values.TryGetValue(key, out var value))
            {
                value = make(key);
                _values.Add(key, value);
            }
            return value;
        }
    }
}
