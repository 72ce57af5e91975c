using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Duskholm.Platform;

/// <summary>
/// JIT-compiles, on a background thread, the methods the first frame would otherwise compile on the main thread
/// as they first run (per-frame code left to the JIT, the framework's generic code over our value types), while
/// the main thread opens the window. Only compiled, never run, so it changes no state and no order of play; the
/// code is the same first tier a first call makes, and it is profiled and recompiled as usual. Best effort: a
/// name that finds nothing (renamed since, trimmed away, in an assembly not loaded) is skipped.
/// </summary>
public static class CodeWarmUp
{
    /// <summary>The list beside the executable, one method a line in the JIT's own notation; builds without it warm nothing.</summary>
    public const string ListFile = "WarmUpMethods.txt";

    /// <summary>Set to 0, no warm-up starts (to record what the game compiles by itself, or to measure the warm-up).</summary>
    public const string OffVariable = "DUSKHOLM_WARM_UP";

    static int _started;

    /// <summary>Starts warming the methods of <see cref="ListFile"/> once per process; later calls do nothing.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0 || Environment.GetEnvironmentVariable(OffVariable) == "0") return;
        var path = Path.Combine(AppContext.BaseDirectory, ListFile);
        if (!File.Exists(path)) return;
        // Background: it never keeps the game from quitting, and a quit half-way leaves nothing half-done.
        new Thread(() =>
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var lines = ReadList(path);
            var prepared = Prepare(lines);
            Log.Info($"start-up: {prepared} of {lines.Length} listed methods warmed up in {watch.Elapsed.TotalMilliseconds:F0} ms");
        }) { IsBackground = true, Name = "warm-up" }.Start();
    }

    static string[] ReadList(string path)
    {
        try
        {
            return File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>Compiles the listed methods now; returns how many were found and compiled. '#' starts a comment line.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Best effort: what trimming removed is not found and is skipped.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Never used ahead of time without a JIT.")]
    public static int Prepare(IEnumerable<string> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        var types = new Dictionary<string, Type?>(StringComparer.Ordinal);
        var methods = new Dictionary<Type, MethodInfo[]>();
        var prepared = 0;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            try
            {
                foreach (var method in Find(line, types, methods))
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    prepared++;
                }
            }
#pragma warning disable CA1031 // A warm-up that fails must never end the game: the first call compiles the method as before.
            catch (Exception)
#pragma warning restore CA1031
            {
                // A constraint the shared form breaks, or a type that cannot load here.
            }
        }
        return prepared;
    }

    // "Ns.Type+Nested[Arg,Arg]:Method[Arg](Param,Param)"; a method is matched by name and number of parameters.
    [RequiresUnreferencedCode("Finds methods by name.")]
    [RequiresDynamicCode("Makes generic instantiations.")]
    static IEnumerable<MethodBase> Find(string line, Dictionary<string, Type?> types, Dictionary<Type, MethodInfo[]> methods)
    {
        var open = line.IndexOf('(', StringComparison.Ordinal);
        var colon = TopLevel(line, ':', open < 0 ? line.Length : open);
        if (open < 0 || colon < 0 || !line.EndsWith(')')) yield break;
        var type = ResolveType(line[..colon], types);
        if (type == null || type.ContainsGenericParameters) yield break;
        var name = line[(colon + 1)..open];
        Type[] methodArguments = [];
        var bracket = name.IndexOf('[', StringComparison.Ordinal);
        if (bracket > 0 && name.EndsWith(']'))
        {
            var arguments = Split(name[(bracket + 1)..^1]).Select(a => ResolveType(a, types)).ToArray();
            if (arguments.Any(a => a == null)) yield break;
            methodArguments = arguments!;
            name = name[..bracket];
        }
        var parameters = Split(line[(open + 1)..^1]).Count();
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        IEnumerable<MethodBase> candidates = name switch
        {
            ".ctor" => type.GetConstructors(all).Where(c => !c.IsStatic),
            ".cctor" => type.TypeInitializer is { } init ? [init] : [],
            _ => (methods.TryGetValue(type, out var known) ? known : methods[type] = type.GetMethods(all)).Where(m => m.Name == name),
        };
        foreach (var candidate in candidates)
        {
            if (candidate.IsAbstract || candidate.GetParameters().Length != parameters) continue;
            var method = candidate;
            if (candidate is MethodInfo { IsGenericMethodDefinition: true } generic)
            {
                if (generic.GetGenericArguments().Length != methodArguments.Length) continue;
                method = generic.MakeGenericMethod(methodArguments);
            }
            else if (methodArguments.Length != 0) continue;
            yield return method;
        }
    }

    [RequiresUnreferencedCode("Finds types by name.")]
    [RequiresDynamicCode("Makes generic instantiations.")]
    static Type? ResolveType(string name, Dictionary<string, Type?> types)
    {
        if (types.TryGetValue(name, out var known)) return known;
        Type? type = null;
        var bracket = name.IndexOf('[', StringComparison.Ordinal);
        if (bracket > 0 && name.EndsWith(']'))
        {
            var arguments = Split(name[(bracket + 1)..^1]).Select(a => ResolveType(a, types)).ToArray();
            if (FindLoaded(name[..bracket]) is { IsGenericTypeDefinition: true } definition && arguments.All(a => a != null)
                && definition.GetGenericArguments().Length == arguments.Length)
            {
                type = definition.MakeGenericType(arguments!);
            }
        }
        else
        {
            type = Primitive(name) ?? FindLoaded(name);
        }
        types[name] = type;
        return type;
    }

    // The JIT's names for the built-in types; shared code over reference types is compiled once for all of them.
    static Type? Primitive(string name) => name switch
    {
        "System.__Canon" => typeof(object),
        "bool" => typeof(bool),
        "byte" => typeof(byte),
        "sbyte" => typeof(sbyte),
        "short" => typeof(short),
        "ushort" => typeof(ushort),
        "int" => typeof(int),
        "uint" => typeof(uint),
        "long" => typeof(long),
        "ulong" => typeof(ulong),
        "float" => typeof(float),
        "double" => typeof(double),
        "char" => typeof(char),
        "nint" => typeof(nint),
        "nuint" => typeof(nuint),
        _ => null,
    };

    // Only assemblies already loaded: warming must not load what this run does not use.
    [RequiresUnreferencedCode("Finds types by name.")]
    static Type? FindLoaded(string name)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            if (assembly.GetType(name, throwOnError: false) is { } type) return type;
        }
        return null;
    }

    static int TopLevel(string text, char wanted, int end)
    {
        var depth = 0;
        for (var i = 0; i < end; i++)
        {
            var c = text[i];
            if (c == '[') depth++;
            else if (c == ']') depth--;
            else if (c == wanted && depth == 0) return i;
        }
        return -1;
    }

    static IEnumerable<string> Split(string list)
    {
        var depth = 0;
        var start = 0;
        for (var i = 0; i < list.Length; i++)
        {
            var c = list[i];
            if (c == '[') depth++;
            else if (c == ']') depth--;
            else if (c == ',' && depth == 0)
            {
                yield return list[start..i];
                start = i + 1;
            }
        }
        if (list.Length > 0) yield return list[start..];
    }
}
