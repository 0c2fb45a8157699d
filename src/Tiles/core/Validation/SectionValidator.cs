/*
 * Checks a section against a plan built by reflection from its attributes. GetPlan builds the plan
 * on the first use of a type and keeps it, so later calls only walk ready, sorted rule arrays.
 * Validate repairs the section in place while collecting messages, then logs them and returns them
 * in the result. Later steps see the values earlier steps repaired.
 */
using System.Reflection;
using Platform;
using Tiles.CodeGen.Attributes;

namespace Tiles;

/// <summary>
/// Applies the rules a configuration section declares with the attributes of <see cref="Tiles.CodeGen.Attributes"/>:
/// every presence rule, then every string rule, then every int32 range rule, then every float range rule, each group
/// in declaration order; then the section's validation methods in declaration order. A broken member is reported and
/// reset to its default; a dry run repairs the same way but reports and logs nothing. Sections are classes; their
/// <c>Validate(dryRun)</c> calls <see cref="Validate"/>.
/// </summary>
public static class SectionValidator
{
    /// <summary>
    /// Plans are kept per concrete type for the life of the process; every access goes through the
    /// lock in GetPlan.
    /// </summary>
    private static readonly Dictionary<Type, Plan> Plans = new();

    public static ValidationResult Validate(object section, bool dryRun)
    {
        var plan = GetPlan(section.GetType());
        List<string>? messages = null;
        // A dry run drops the message here, so messages stays null and the result is Success even
        // when members were repaired. The list is created only at the first message.
        void Report(string message)
        {
            if (dryRun) return;
            (messages ??= new List<string>(3)).Add(message);
        }

        foreach (var rule in plan.Presence)
        {
            if (rule.Get(section) is not null) continue;
            Report($"{plan.ClassName}.{rule.Name} is null.");
            rule.Set(section, MakeReplacement(section, plan, rule));
        }

        foreach (var rule in plan.Strings)
        {
            if (!string.IsNullOrWhiteSpace(rule.Get(section) as string)) continue;
            Report($"{plan.ClassName}.{rule.Name} is null or white space.");
            var attribute = (IsNullOrWhiteSpaceAttribute)rule.Attribute;
            // Uses the original text because DefaultValue adds double quotes: a default of abc
            // would be stored with the quotes as part of it.
            rule.Set(section, attribute.IsVariable ? ReadMember(section, attribute.OriginalDefaultValue) : attribute.OriginalDefaultValue);
        }

        foreach (var rule in plan.Ranges)
        {
            var range = (ValidatableRangeAttributeBase)rule.Attribute;
            if (!range.IsOutOfRange(rule.Get(section))) continue;
            Report($"'{plan.ClassName}.{rule.Name}' does not belong to [{range.Min.ValueString} - {range.Max.ValueString}] range.");
            // The default is written without being tested against the range again, so the
            // attribute must declare one that fits.
            rule.Set(section, range.DefaultValueObject);
        }

        var callback = (Action<string>)Report;
        // These run last, so a method can rely on the declared rules having been applied to the
        // members it reads.
        foreach (var method in plan.Methods)
        {
            try
            {
                method.Invoke(section, [callback, dryRun]);
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps what the method threw, so the inner exception is logged. The
                // failure adds no message, leaves the result unchanged and lets the next method
                // run.
                Log.Exception(e.InnerException ?? e, $"{plan.ClassName}.{method.Name} failed");
            }
        }

        if (messages is null) return new ValidationResult(ValidationResult.ResultType.Success, null);
        foreach (var message in messages) Log.InvalidData(message);
        return new ValidationResult(ValidationResult.ResultType.Error, messages);
    }

    /// <summary>
    /// A named default member wins; otherwise the member's own type is created through its
    /// parameterless constructor, public or not. A type without one, such as string or an
    /// interface, is logged and the member stays null.
    /// </summary>
    private static object? MakeReplacement(object section, Plan plan, MemberRule rule)
    {
        var attribute = (ValidatableNotNullAttribute)rule.Attribute;
        if (attribute.DefaultVariableName is { } name) return ReadMember(section, name);
        try
        {
            return Activator.CreateInstance(rule.Type, nonPublic: true);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{plan.ClassName}.{rule.Name} has no default to replace it");
            return null;
        }
    }

    /// <summary>
    /// Looks for a field first, then a property, static or instance. Private members that a base
    /// class declares are not found through the derived type, so a default kept there must be at
    /// least protected.
    /// </summary>
    private static object? ReadMember(object section, string? name)
    {
        if (name is null) return null;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        var type = section.GetType();
        if (type.GetField(name, flags) is { } field) return field.GetValue(field.IsStatic ? null : section);
        if (type.GetProperty(name, flags) is { } property) return property.GetValue(property.GetMethod!.IsStatic ? null : section);
        Log.Error($"{type.Name} has no member {name} to take a default from");
        return null;
    }

    private static Plan GetPlan(Type type)
    {
        // The lock is held while building, so two threads asking for a new type get the same plan.
        lock (Plans)
        {
            if (!Plans.TryGetValue(type, out var plan)) Plans[type] = plan = BuildPlan(type);
            return plan;
        }
    }

    private static Plan BuildPlan(Type type)
    {
        var chain = new List<Type>();
        // Inserting at the front puts the most basic class at depth 0 and the section's own type
        // last.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        // DeclaredOnly makes each class in the chain list just its own members, which avoids
        // repeats and still reaches private members of base classes.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

        var members = new List<(int Depth, int Line, MemberRule Rule)>();
        var methods = new List<(int Depth, int Line, MethodInfo Method)>();
        for (var depth = 0; depth < chain.Count; depth++)
        {
            foreach (var member in chain[depth].GetMembers(flags))
            {
                if (member is MethodInfo method)
                {
                    if (method.GetCustomAttribute<ValidationMethodAttribute>() is not { } m) continue;
                    var parameters = method.GetParameters();
                    // Validate passes exactly these two arguments. Another signature would make
                    // Invoke throw an exception its catch does not handle, so such a method is
                    // logged and left out.
                    if (parameters.Length == 2 && parameters[0].ParameterType == typeof(Action<string>) && parameters[1].ParameterType == typeof(bool))
                        methods.Add((depth, m.DeclarationLine, method));
                    else
                        Log.Error($"{type.Name}.{method.Name} is marked as a validation method but does not take (Action<string>, bool)");
                    continue;
                }

                if (member is not (FieldInfo or PropertyInfo)) continue;
                // A member with several rule attributes gets one rule for each.
                foreach (var attribute in member.GetCustomAttributes<ValidatableMemberAttribute>())
                    members.Add((depth, attribute.DeclarationLine, new MemberRule(member, attribute)));
            }
        }

        var ordered = members.OrderBy(m => m.Depth).ThenBy(m => m.Line).Select(m => m.Rule).ToList();
        return new Plan(
            type.Name,
            ordered.Where(r => r.Attribute is ValidatableNotNullAttribute).ToArray(),
            ordered.Where(r => r.Attribute is IsNullOrWhiteSpaceAttribute).ToArray(),
            ordered.Where(r => r.Attribute is ValidatableIntAttribute)
                .Concat(ordered.Where(r => r.Attribute is ValidatableFloatAttribute)).ToArray(),
            methods.OrderBy(m => m.Depth).ThenBy(m => m.Line).Select(m => m.Method).ToArray());
    }

    private sealed record Plan(string ClassName, MemberRule[] Presence, MemberRule[] Strings, MemberRule[] Ranges, MethodInfo[] Methods);

    /// <summary>
    /// Gives fields and properties one way to be read and written. The casts hold because BuildPlan
    /// admits only these two kinds; a property under a rule needs a setter, or SetValue throws.
    /// </summary>
    private sealed class MemberRule(MemberInfo member, ValidatableMemberAttribute attribute)
    {
        public ValidatableMemberAttribute Attribute { get; } = attribute;

        public string Name => member.Name;

        public Type Type => member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;

        public object? Get(object section) => member is FieldInfo f ? f.GetValue(section) : ((PropertyInfo)member).GetValue(section);

        public void Set(object section, object? value)
        {
            if (member is FieldInfo f) f.SetValue(section, value);
            else ((PropertyInfo)member).SetValue(section, value);
        }
    }
}
