using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;
using Xunit;

namespace Tiles.Tests;

/// <summary>
/// The layout of the game's sources: the core (src/Tiles/core) reaches the rest of the game only through what it
/// declares itself, every file holds one type and is named after it, and no file name appears twice in one
/// of the game's projects or the test projects.
/// </summary>
public sealed partial class ArchitectureTests
{
    private static readonly string SourceRoot = Path.Combine(RepositoryRoot(), "src", "Tiles");

    /// <summary>
    /// Every type the compiled core uses (in signatures, base types, fields and the code of its methods, closures and
    /// state machines included) is declared in the core, the engine, the SDK or the runtime; a type of another top
    /// folder of the game reaches the core only through a contract the core declares.
    /// </summary>
    [Fact]
    public void The_core_names_no_type_declared_outside_the_core()
    {
        var owners = TopLevelTypeFolders();
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in typeof(Game).Assembly.GetTypes())
        {
            if (type.DeclaringType is not null) continue;
            if (!owners.TryGetValue(SourceName(type), out var owner) || !owner.StartsWith("core/", StringComparison.Ordinal)) continue;
            foreach (var used in UsedTypes(type))
            {
                if (used.Assembly != type.Assembly) continue;
                var top = Outermost(used);
                if (!owners.TryGetValue(SourceName(top), out var usedOwner)) continue;
                if (!usedOwner.StartsWith("core/", StringComparison.Ordinal))
                    faults.Add($"{owner} names {top.Name} ({usedOwner})");
            }
        }

        Assert.True(faults.Count == 0, "The core names types declared outside it:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Every file holds one top-level type and is named after it: its generic forms and a partial type's parts may
    /// share the file, and a part kept in a file of its own is named Type.Part.cs.
    /// </summary>
    [Theory]
    [InlineData("src/Tiles")]
    [InlineData("src/Platform")]
    [InlineData("src/Platform.Raylib")]
    [InlineData("src/Harborlin")]
    public void Every_file_holds_one_type_named_after_it(string project)
    {
        var faults = new List<string>();
        foreach (var file in ProjectFiles(project))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (name == "Program") continue;
            var typeName = name.Split('.')[0];
            var declared = TopLevelDeclaration().Matches(Code(file)).Select(m => m.Groups["name"].Value).ToHashSet(StringComparer.Ordinal);
            if (declared.Count != 1 || !declared.Contains(typeName)) faults.Add($"{Relative(file)} declares {string.Join(", ", declared)}");
        }

        Assert.True(faults.Count == 0, "Files not holding one type named after them:\n" + string.Join("\n", faults));
    }

    [Theory]
    [InlineData("src/Tiles")]
    [InlineData("tests/Tiles.Tests")]
    [InlineData("tests/Platform.Tests")]
    [InlineData("tests/Harborlin.Tests")]
    public void No_file_name_appears_twice_in_a_project(string project)
    {
        var twice = ProjectFiles(project).GroupBy(Path.GetFileName, StringComparer.Ordinal).Where(g => g.Count() > 1)
            .Select(g => g.Key + ": " + string.Join(", ", g.Select(Relative))).ToList();

        Assert.True(twice.Count == 0, "File names used twice:\n" + string.Join("\n", twice));
    }

    /// <summary>Top-level type name (with its generic arity) to its file, relative to src/Tiles.</summary>
    private static Dictionary<string, string> TopLevelTypeFolders()
    {
        var owners = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in SourceFiles())
        {
            var relative = Path.GetRelativePath(SourceRoot, file).Replace('\\', '/');
            foreach (Match m in TopLevelDeclaration().Matches(Code(file)))
            {
                var arity = m.Groups["generics"].Success ? m.Groups["generics"].Value.Count(c => c == ',') + 1 : 0;
                var key = arity == 0 ? m.Groups["name"].Value : m.Groups["name"].Value + "`" + arity;
                owners.TryAdd(key, relative);
            }
        }

        return owners;
    }

    private static string SourceName(Type type) => type.Name;

    private static Type Outermost(Type type)
    {
        while (type.DeclaringType is not null) type = type.DeclaringType;
        return type.IsGenericType && !type.IsGenericTypeDefinition ? type.GetGenericTypeDefinition() : type;
    }

    /// <summary>The types <paramref name="type"/> and its nested types use, generic arguments and element types unfolded.</summary>
    private static HashSet<Type> UsedTypes(Type type)
    {
        var used = new HashSet<Type>();
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var t in Nested(type))
        {
            Add(used, t.BaseType);
            foreach (var i in t.GetInterfaces()) Add(used, i);
            foreach (var a in t.GetCustomAttributesData()) Add(used, a.AttributeType);
            foreach (var f in t.GetFields(all)) Add(used, f.FieldType);
            foreach (var p in t.GetProperties(all)) Add(used, p.PropertyType);
            foreach (var e in t.GetEvents(all)) Add(used, e.EventHandlerType);
            foreach (var m in t.GetMethods(all).Cast<MethodBase>().Concat(t.GetConstructors(all)))
            {
                if (m is MethodInfo mi) Add(used, mi.ReturnType);
                foreach (var p in m.GetParameters()) Add(used, p.ParameterType);
                var body = m.GetMethodBody();
                if (body is null) continue;
                foreach (var local in body.LocalVariables) Add(used, local.LocalType);
                foreach (var operand in TokenOperands(m, body.GetILAsByteArray() ?? [])) Add(used, operand);
            }
        }

        return used;
    }

    private static IEnumerable<Type> Nested(Type type)
    {
        yield return type;
        foreach (var n in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        foreach (var inner in Nested(n))
            yield return inner;
    }

    private static void Add(HashSet<Type> used, Type? type)
    {
        if (type is null || type.IsGenericParameter) return;
        if (type.HasElementType)
        {
            Add(used, type.GetElementType());
            return;
        }

        if (type.IsGenericType)
        {
            foreach (var arg in type.GetGenericArguments()) Add(used, arg);
            type = type.GetGenericTypeDefinition();
        }

        used.Add(type);
    }

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// <summary>The types named by the tokens of a method's code: the types themselves, and the owners of members called or read.</summary>
    private static IEnumerable<Type> TokenOperands(MethodBase method, byte[] il)
    {
        var module = method.Module;
        var typeArgs = method.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var at = 0;
        while (at < il.Length)
        {
            var value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            at += il[at] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineType:
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineTok:
                    var token = BitConverter.ToInt32(il, at);
                    MemberInfo? member = null;
                    try
                    {
                        member = module.ResolveMember(token, typeArgs, methodArgs);
                    }
                    catch (ArgumentException)
                    {
                    }

                    if (member is Type t) yield return t;
                    else if (member?.DeclaringType is { } owner) yield return owner;
                    if (member is MethodInfo { IsGenericMethod: true } generic)
                        foreach (var arg in generic.GetGenericArguments()) yield return arg;
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    at += 4 + 4 * BitConverter.ToInt32(il, at);
                    break;
                default:
                    at += op.OperandType switch
                    {
                        OperandType.InlineNone => 0,
                        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                        OperandType.InlineVar => 2,
                        OperandType.InlineI8 or OperandType.InlineR => 8,
                        _ => 4,
                    };
                    break;
            }
        }
    }

    private static IEnumerable<string> ProjectFiles(string project) =>
        Directory.EnumerateFiles(Path.Combine(RepositoryRoot(), project), "*.cs", SearchOption.AllDirectories).Where(f => !IsBuildOutput(f));

    private static IEnumerable<string> SourceFiles() =>
        Directory.EnumerateFiles(SourceRoot, "*.cs", SearchOption.AllDirectories).Where(f => !IsBuildOutput(f));

    private static bool IsBuildOutput(string path)
    {
        var parts = path.Replace('\\', '/').Split('/');
        return parts.Contains("obj") || parts.Contains("bin");
    }

    /// <summary>The file's text without comments and string literals, so neither is read as a declaration.</summary>
    private static string Code(string file) => CommentsAndStrings().Replace(File.ReadAllText(file), " ");

    private static string Relative(string path) => Path.GetRelativePath(RepositoryRoot(), path).Replace('\\', '/');

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tiles.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Tiles.sln not found above " + AppContext.BaseDirectory);
    }

    // A type declared at the top of a file-scoped namespace starts its line.
    [GeneratedRegex(@"^(?:(?:public|internal|file|static|sealed|abstract|partial|readonly|ref|unsafe)\s+)*(?:class|struct|interface|enum|record(?:\s+(?:class|struct))?|delegate\s+[\w<>\[\],.?\s]+?)\s+(?<name>[A-Za-z_]\w*)(?<generics><[^>]*>)?", RegexOptions.Multiline)]
    private static partial Regex TopLevelDeclaration();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@""(?:[^""]|"""")*""|""""""[\s\S]*?""""""|\$?""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)'", RegexOptions.Singleline)]
    private static partial Regex CommentsAndStrings();
}
