namespace TamberloGames.Qbx;

/// <summary>The variables a formula can read; each is read afresh whenever a formula is evaluated.</summary>
public sealed class FormulaContext<T> where T : struct
{
    private readonly Dictionary<string, Func<T>> _variables = new(StringComparer.Ordinal);

    public void Add(string name, Func<T> read) => _variables[name] = read;

    public bool TryGet(string name, out Func<T> read) => _variables.TryGetValue(name, out read!);

    public IEnumerable<string> Names => _variables.Keys;
}
