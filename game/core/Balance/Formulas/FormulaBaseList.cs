using Dornak.Platform;

namespace TamberloGames.Qbx;

/// <summary>
/// A formula table: a number for every level index from a short list of formula texts. Index i takes
/// text i (the last text for every higher index) evaluated with the variable "n" = i; each distinct text
/// is compiled once and each index computed once, so a view that asks every frame pays a list lookup.
/// </summary>
/// <remarks>
/// Every text is compiled when the asset loads, so a formula that does not parse is a content error
/// naming the asset and the index rather than a failure the first time a player reaches that level.
/// </remarks>
public abstract class FormulaBaseList<TValue, TParser> : Asset
    where TValue : struct
    where TParser : IExpressionParser<TValue>
{
    [Authored] public List<string> expressions = new();

    // The cache: entry i holds the value of index i once computed (computed[i] says whether it has been).
    private TValue[] values = [];
    private bool[] computed = [];
    private int count;
    private readonly FormulaContext<TValue> context = new();
    private readonly TParser parser;
    private readonly Dictionary<string, CompiledExpression<TValue>> compiledExpressions = new(StringComparer.Ordinal);
    private bool nRegistered;
    private TValue currentN;

    protected FormulaBaseList(TParser parser) => this.parser = parser;

    /// <summary>At least one formula text.</summary>
    public bool IsValid => expressions.Count > 0;

    /// <summary>How many distinct texts have been compiled.</summary>
    public int CompiledCount => compiledExpressions.Count;

    /// <summary>How many cache entries exist (computed or not).</summary>
    public int CachedCount => count;

    internal bool IsComputed(int index) => index >= 0 && index < count && computed[index];

    public TValue this[int index]
    {
        get
        {
            if ((uint)index < (uint)count && computed[index]) return values[index];
            return Miss(index);
        }
    }

    private TValue Miss(int index)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), "index must be positive");
        if (IsValid) return EvaluateAndCache(index);
        throw new InvalidOperationException("Has no formula or formula invalid");
    }

    public TValue EvaluateAndCache(int index)
    {
        if (index >= count)
        {
            if (index >= values.Length)
            {
                var size = Math.Max(index + 1, Math.Min(values.Length * 2, index + 1024));
                Array.Resize(ref values, size);
                Array.Resize(ref computed, size);
            }
            count = index + 1;
        }
        if (computed[index]) return values[index];

        currentN = Cast(index);
        RegisterN();
        var text = expressions[Math.Min(index, expressions.Count - 1)];
        var value = GetCompiled(text).Evaluate();
        values[index] = value;
        computed[index] = true;
        return value;
    }

    /// <summary>Compiles every text now; a <see cref="FormulaException"/> names the first index whose text does not compile.</summary>
    public void CompileAll()
    {
        for (var i = 0; i < expressions.Count; i++)
        {
            try { GetCompiled(expressions[i]); }
            catch (FormulaException e) { throw new FormulaException($"formula {i}: {e.Message}", e); }
        }
    }

    /// <summary>The index as the table's value type.</summary>
    protected abstract TValue Cast(int index);

    protected override void OnLoaded()
    {
        // "expressions": null in the file leaves no list at all.
        if (expressions is null) throw new ContentException(SourceFile, Name, "expressions", "needs a list of formula texts, not null");
        for (var i = 0; i < expressions.Count; i++)
        {
            try { GetCompiled(expressions[i]); }
            catch (FormulaException e)
            {
                throw new ContentException(SourceFile, Name, $"expressions[{i}]", e.Message, 0, e);
            }
        }
    }

    private CompiledExpression<TValue> GetCompiled(string text)
    {
        text ??= "";
        if (compiledExpressions.TryGetValue(text, out var compiled)) return compiled;
        RegisterN();
        compiled = FormulaCompiler.Compile(text, parser, context);
        compiledExpressions.Add(text, compiled);
        return compiled;
    }

    // "n" reads the index of the evaluation under way.
    private void RegisterN()
    {
        if (nRegistered) return;
        context.Add("n", () => currentN);
        nRegistered = true;
    }
}
