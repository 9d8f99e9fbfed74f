using Dornak.Platform.UI;

namespace Qor.Foundation.Scripts.Styles;

public static class StyleContextExtensions
{
    /// <summary>Sets every pair in the map's order (a name the context does not declare is reported), then refreshes once.</summary>
    public static void SetVariables(StyleContext context, IReadOnlyDictionary<string, string> variables) =>
        context.SetVariables(variables);

    /// <summary>The flat variable list a text style substitutes: the context's own variables.</summary>
    internal static IReadOnlyList<string>? VariablesOf(StyleContext? context) =>
        context is null ? null : context.Variables;
}
