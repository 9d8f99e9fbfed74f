/*
 * Turns a formula text into a delegate that can be evaluated again and again. Compile screens the
 * raw text with CheckShape, lets NCalc parse it, then has Build walk the tree from the root, where
 * each node becomes a closure over the closures of its children; BuildFunction does the same for
 * calls. Operators, names and argument counts are resolved during this walk, so an unsupported one
 * fails at compile time with a FormulaException. Evaluation only runs the finished closures, which
 * call the arithmetic passed in as the parser.
 */
using System.Globalization;
using NCalc;
using NCalc.Exceptions;
using NCalc.Factories;

namespace TamberloGames.Qbx;

/// <summary>
/// Compiles formula texts: the expression library reads the grammar (operators, precedence, literals,
/// function calls), and the tree is rebuilt over the table's own arithmetic so that integer tables keep
/// their never-failing whole-number rules. Besides + - * / % and comparisons, && || ! and "a ? b : c",
/// it knows Pow(a, b), a ** b, a ^ b (a power: no formula means exclusive or), Min, Max, Abs, if(c, a, b)
/// and the arithmetic's own one-argument functions.
/// </summary>
public static class FormulaCompiler
{
    /// <summary>The longest formula text; the shipped ones are a few dozen characters.</summary>
    public const int MaxLength = 1000;
    /// <summary>The deepest nesting of brackets (and of signs in a row) a formula may have.</summary>
    public const int MaxNesting = 32;
    /// <summary>The deepest tree a formula may compile to, so building and evaluating it never exhaust the stack.</summary>
    public const int MaxTreeDepth = 600;

    /// <summary>
    /// The context must already hold the variables the text uses, because names are looked up
    /// during the build; FormulaBaseList registers "n" before it calls this.
    /// </summary>
    public static CompiledExpression<T> Compile<T, TParser>(string text, TParser parser, FormulaContext<T> context)
        where T : struct where TParser : IExpressionParser<T>
    {
        if (string.IsNullOrWhiteSpace(text)) throw new FormulaException("the formula is empty");
        // Checked before the expression library reads it: its parser recurses per bracket and per sign,
        // and a text deep enough would end the process with a stack overflow rather than an error.
        CheckShape(text);
        LogicalExpression tree;
        try
        {
            // The invariant culture keeps the decimal point a point whatever the machine's
            // settings.
            tree = LogicalExpressionFactory.Create(text, new LogicalExpressionParserOptions(), CultureInfo.InvariantCulture);
        }
        // The library reports some syntax errors as its own exceptions and some as invalid operations.
        catch (Exception e) when (e is NCalcException or InvalidOperationException or FormatException or OverflowException or ArgumentException)
        {
            throw new FormulaException($"'{text}' does not parse: {e.Message}", e);
        }
        return new CompiledExpression<T>(text, Build(tree, parser, context, text, 0));
    }

    /// <summary>
    /// Scans characters without parsing them, so it only bounds length and nesting. Whether the
    /// brackets balance is left to the library's parser.
    /// </summary>
    private static void CheckShape(string text)
    {
        if (text.Length > MaxLength)
            throw new FormulaException($"'{Shorten(text)}' is {text.Length} characters long; a formula has at most {MaxLength}");
        var depth = 0;
        var signs = 0;
        foreach (var c in text)
        {
            switch (c)
            {
                case '(':
                    if (++depth > MaxNesting) throw new FormulaException($"'{Shorten(text)}' nests brackets deeper than {MaxNesting}");
                    signs = 0;
                    break;
                case ')':
                    depth--;
                    signs = 0;
                    break;
                // Counts a run of signs, binary ones included: "1 - -2" reaches 2. The 33rd sign
                // in a run is refused.
                case '-' or '+' or '!' or '~':
                    if (++signs > MaxNesting) throw new FormulaException($"'{Shorten(text)}' has more than {MaxNesting} signs in a row");
                    break;
                // Blanks leave the count as it is, so spacing signs out as in "- - - 1" does not
                // get past the limit.
                case ' ' or '\t' or '\r' or '\n':
                    break;
                default:
                    signs = 0;
                    break;
            }
        }
    }

    private static string Shorten(string text) => text.Length <= 60 ? text : text[..60] + "…";

    /// <summary>
    /// Compiles the children first and returns a closure over them. The operator switches run here,
    /// once per node, and not at each evaluation.
    /// </summary>
    private static Func<T> Build<T, TParser>(LogicalExpression node, TParser p, FormulaContext<T> ctx, string text, int depth)
        where T : struct where TParser : IExpressionParser<T>
    {
        // Operators nest without brackets too: "1-2-3" is (1-2)-3, with its root at depth 0 and
        // the 1 at depth 2. The bracket limit does not bound such chains, so depth is checked here
        // as well.
        if (depth > MaxTreeDepth) throw new FormulaException($"'{Shorten(text)}' is nested deeper than {MaxTreeDepth} operations");
        depth++;
        switch (node)
        {
            case ValueExpression v:
            {
                // Literals go back through text into the arithmetic's own Parse, so its limits
                // apply: 2.5 in an integer table is refused here, while 2.0 is written as "2" and
                // accepted. The value is worked out once and captured.
                var value = v.Type switch
                {
                    NCalc.ValueType.Integer => p.Parse(Convert.ToString(v.Value, CultureInfo.InvariantCulture)!),
                    NCalc.ValueType.Float => p.Parse(v.Value is double d ? d.ToString("R", CultureInfo.InvariantCulture) : Convert.ToString(v.Value, CultureInfo.InvariantCulture)!),
                    NCalc.ValueType.Boolean => (bool)v.Value! ? p.True : p.False,
                    _ => throw new FormulaException($"'{text}': {v.Type} values have no place in a number formula"),
                };
                return () => value;
            }
            case Identifier id:
                if (!ctx.TryGet(id.Name, out var read))
                    throw new FormulaException($"'{text}': unknown variable '{id.Name}' (known: {string.Join(", ", ctx.Names)})");
                // Hands back the variable's reader and not its present value, so one compiled
                // formula follows "n" as it changes between evaluations.
                return read;
            case UnaryExpression u:
            {
                var a = Build(u.Expression, p, ctx, text, depth);
                return u.Type switch
                {
                    UnaryExpressionType.Negate => () => p.Negate(a()),
                    UnaryExpressionType.Positive => a,
                    UnaryExpressionType.Not => () => p.IsTrue(a()) ? p.False : p.True,
                    _ => throw new FormulaException($"'{text}': the operator {u.Type} is not supported"),
                };
            }
            case BinaryExpression b:
            {
                var l = Build(b.LeftExpression, p, ctx, text, depth);
                var r = Build(b.RightExpression, p, ctx, text, depth);
                // And and Or skip the right side when the left one settles the result, and they
                // return True or False rather than an operand: 3 && 2 gives 1. The power case only
                // decides what ^ computes; how tightly it binds compared with ** was already fixed
                // by the library's grammar.
                return b.Type switch
                {
                    BinaryExpressionType.Plus => () => p.Add(l(), r()),
                    BinaryExpressionType.Minus => () => p.Sub(l(), r()),
                    BinaryExpressionType.Times => () => p.Mul(l(), r()),
                    BinaryExpressionType.Div => () => p.Div(l(), r()),
                    BinaryExpressionType.Modulo => () => p.Mod(l(), r()),
                    BinaryExpressionType.Exponentiation or BinaryExpressionType.BitwiseXOr => () => p.Pow(l(), r()),
                    BinaryExpressionType.Equal => () => p.Equal(l(), r()),
                    BinaryExpressionType.NotEqual => () => p.NotEqual(l(), r()),
                    BinaryExpressionType.Lesser => () => p.LessThan(l(), r()),
                    BinaryExpressionType.LesserOrEqual => () => p.LessThanOrEqual(l(), r()),
                    BinaryExpressionType.Greater => () => p.GreaterThan(l(), r()),
                    BinaryExpressionType.GreaterOrEqual => () => p.GreaterThanOrEqual(l(), r()),
                    BinaryExpressionType.And => () => p.IsTrue(l()) && p.IsTrue(r()) ? p.True : p.False,
                    BinaryExpressionType.Or => () => p.IsTrue(l()) || p.IsTrue(r()) ? p.True : p.False,
                    _ => throw new FormulaException($"'{text}': the operator {b.Type} is not supported"),
                };
            }
            case TernaryExpression t:
            {
                var c = Build(t.LeftExpression, p, ctx, text, depth);
                var yes = Build(t.MiddleExpression, p, ctx, text, depth);
                var no = Build(t.RightExpression, p, ctx, text, depth);
                // Evaluates only the chosen branch, though both were compiled, so an unknown name
                // in the other branch is still a compile error.
                return () => p.IsTrue(c()) ? yes() : no();
            }
            case Function f:
                return BuildFunction(f, p, ctx, text, depth);
            default:
                throw new FormulaException($"'{text}': {node.GetType().Name} is not supported");
        }
    }

    private static Func<T> BuildFunction<T, TParser>(Function f, TParser p, FormulaContext<T> ctx, string text, int depth)
        where T : struct where TParser : IExpressionParser<T>
    {
        var name = f.Identifier.Name;
        var args = new Func<T>[f.Parameters.Count];
        // Arguments are built before the function name is checked, so an error inside an argument
        // is reported ahead of an unknown function.
        for (var i = 0; i < args.Length; i++) args[i] = Build(f.Parameters[i], p, ctx, text, depth);

        void Arity(int n)
        {
            if (args.Length != n) throw new FormulaException($"'{text}': {name} takes {n} argument{(n == 1 ? "" : "s")}, not {args.Length}");
        }

        // Case is ignored. These names are tried before the arithmetic's own functions, so an
        // entry there called "min", for example, would not be reached.
        switch (name.ToLowerInvariant())
        {
            case "if":
            {
                Arity(3);
                var (c, yes, no) = (args[0], args[1], args[2]);
                return () => p.IsTrue(c()) ? yes() : no();
            }
            case "pow":
            {
                Arity(2);
                var (a, b) = (args[0], args[1]);
                return () => p.Pow(a(), b());
            }
            case "min":
            {
                Arity(2);
                var (a, b) = (args[0], args[1]);
                return () =>
                {
                    // Locals make each argument run once, although its value is both compared and
                    // returned.
                    var x = a();
                    var y = b();
                    // A comparison with NaN is false and picks y, so in float tables Min(NaN, 1)
                    // is 1 but Min(1, NaN) is NaN. Max behaves the same way.
                    return p.IsTrue(p.LessThanOrEqual(x, y)) ? x : y;
                };
            }
            case "max":
            {
                Arity(2);
                var (a, b) = (args[0], args[1]);
                return () =>
                {
                    var x = a();
                    var y = b();
                    return p.IsTrue(p.GreaterThanOrEqual(x, y)) ? x : y;
                };
            }
            case "abs":
            {
                Arity(1);
                var a = args[0];
                return () =>
                {
                    var x = a();
                    // False doubles as the arithmetic's zero. For -3 the comparison gives True and
                    // Negate returns 3; int.MinValue stays as it is because integer negation
                    // wraps.
                    return p.IsTrue(p.LessThan(x, p.False)) ? p.Negate(x) : x;
                };
            }
        }
        // Looked up once and captured. The integer arithmetic offers no such functions, so Sqrt in
        // an integer table fails here.
        var unary = p.UnaryFunction(name) ?? throw new FormulaException($"'{text}': unknown function '{name}'");
        Arity(1);
        var arg = args[0];
        return () => unary(arg());
    }
}
