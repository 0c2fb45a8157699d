/*
 * Matches extra constructor arguments to parameters by type. Of and Typed build the list, giving
 * null when there are no arguments; Assign works out one map per method, which TryTake and
 * AllUsedBy read. Taking a value consumes nothing, so one list can serve repeated constructions.
 */
namespace Platform.DI;

/// <summary>Extra constructor arguments with their types; each parameter takes the first unused argument assignable to it.</summary>
internal sealed class ArgumentList
{
    private readonly (Type Type, object? Value)[] items;
    private readonly Dictionary<System.Reflection.MethodBase, int[]> assignments = new();

    private ArgumentList((Type, object?)[] items) => this.items = items;

    public int Count => items.Length;

    public static ArgumentList? Of(object[] values)
    {
        if (values.Length == 0) return null;
        foreach (var v in values)
        {
            if (v is null) throw new ArgumentException("A constructor argument given by value cannot be null: its type is unknown.");
        }
        return new ArgumentList(values.Select(v => (v.GetType(), (object?)v)).ToArray());
    }

    /// <summary>
    /// The caller states the types, so a null value is accepted here, unlike in Of.
    /// </summary>
    public static ArgumentList? Typed((Type, object?)[] values) => values.Length == 0 ? null : new ArgumentList(values);

    /// <summary>Argument index per parameter position of <paramref name="method"/> (-1: none).</summary>
    private int[] Assign(System.Reflection.MethodBase method)
    {
        lock (assignments)
        {
            if (assignments.TryGetValue(method, out var known)) return known;
            var parameters = method.GetParameters();
            var used = new bool[items.Length];
            var map = new int[parameters.Length];
            for (var p = 0; p < parameters.Length; p++)
            {
                map[p] = -1;
                for (var a = 0; a < items.Length; a++)
                {
                    // Order decides: arguments (int, int) for parameters (int, string, int) give
                    // the map 0, -1, 1. An early parameter of type object takes the first unused
                    // argument, whatever its type.
                    if (used[a] || !parameters[p].ParameterType.IsAssignableFrom(items[a].Type)) continue;
                    used[a] = true;
                    map[p] = a;
                    break;
                }
            }
            assignments[method] = map;
            return map;
        }
    }

    public bool TryTake(System.Reflection.ParameterInfo parameter, out object? value)
    {
        var map = Assign((System.Reflection.MethodBase)parameter.Member);
        var index = map[parameter.Position];
        // A matched argument may itself be null, so only the returned bool tells it from no match.
        value = index >= 0 ? items[index].Value : null;
        return index >= 0;
    }

    /// <summary>
    /// An argument fills at most one parameter, so the counts are equal only when none is left
    /// over.
    /// </summary>
    public bool AllUsedBy(System.Reflection.MethodBase method) => Assign(method).Count(i => i >= 0) == items.Length;

    public override string ToString() => string.Join(", ", items.Select(i => i.Type.Name));
}
