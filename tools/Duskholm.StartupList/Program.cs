using System.Globalization;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.Loader;

namespace Duskholm.StartupList;

/// <summary>
/// Build step: turns the list of methods that start-up and level loads run (src/StartupMethods.txt) into the
/// profile file the ahead-of-time compiler reads, for one assembly, so that only those methods are compiled
/// ahead and the per-frame code is left to the JIT and its full profile.
///   Duskholm.StartupList ASSEMBLY LIST OUT [REFERENCE...]
/// REFERENCEs are the assemblies ASSEMBLY was compiled against, besides the framework. Lines of the list that name nothing in ASSEMBLY (another assembly's, or a method since renamed) are skipped.
/// </summary>
public static class Program
{
    /// <summary>Writes OUT; exit 2 on a bad command line.</summary>
    public static int Main(string[] args)
    {
        if (args.Length < 3)
        {
            Console.Error.WriteLine("usage: Duskholm.StartupList ASSEMBLY LIST OUT [REFERENCE...]");
            return 2;
        }
        var references = args[3..].ToDictionary(a => Path.GetFileNameWithoutExtension(a), Path.GetFullPath, StringComparer.OrdinalIgnoreCase);
        AssemblyLoadContext.Default.Resolving += (context, name) =>
            name.Name != null && references.TryGetValue(name.Name, out var path) ? context.LoadFromAssemblyPath(path) : null;
        var assembly = Assembly.LoadFrom(Path.GetFullPath(args[0]));
        var methods = new List<MethodBase>();
        var seen = new HashSet<MethodBase>();
        foreach (var line in File.ReadLines(args[1]))
        {
            if (line.Length == 0 || line[0] == '#') continue;
            foreach (var m in Resolve(assembly, line))
                if (seen.Add(m)) methods.Add(m);
        }
        Write(assembly.GetName().Name!, methods, args[2]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{assembly.GetName().Name}: {methods.Count} methods listed for compiling ahead"));
        return 0;
    }

    /// <summary>The methods a line in the JIT's own notation names ("Ns.Type+Nested:Method(Arg,Arg):Ret"), by name and
    /// number of parameters; generic code only in its shared form, for reference types.</summary>
    public static IEnumerable<MethodBase> Resolve(Assembly assembly, string line)
    {
        var colon = line.IndexOf(':', StringComparison.Ordinal);
        var open = colon < 0 ? -1 : line.IndexOf('(', colon);
        if (open < 0) yield break;
        var typeName = WithoutArguments(line[..colon], out var typeArguments);
        var name = WithoutArguments(line[(colon + 1)..open], out var methodArguments);
        if (!Shared(typeArguments) || !Shared(methodArguments)) yield break;
        var parameters = Count(line[(open + 1)..], out var closed);
        if (!closed) yield break;
        Type? type;
        try
        {
            type = assembly.GetType(typeName);
        }
        catch (Exception e) when (e is ArgumentException or FileNotFoundException or TypeLoadException or BadImageFormatException)
        {
            yield break;
        }
        if (type == null) yield break;
        if (type.IsGenericTypeDefinition)
        {
            // A constraint that object does not meet (a struct, new()) leaves the type to the JIT.
            if (type.GetGenericArguments().Any(a => a.GenericParameterAttributes != GenericParameterAttributes.None || a.GetGenericParameterConstraints().Length > 0)) yield break;
            type = type.MakeGenericType([.. type.GetGenericArguments().Select(_ => typeof(object))]);
        }
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        IEnumerable<MethodBase> candidates = name switch
        {
            ".ctor" => type.GetConstructors(all),
            ".cctor" => type.TypeInitializer is { } init ? [init] : [],
            _ => type.GetMethods(all).Where(m => m.Name == name),
        };
        foreach (var m in candidates)
        {
            if (m.GetParameters().Length != parameters) continue;
            if (m is MethodInfo { IsGenericMethodDefinition: true } g)
            {
                if (Shareable(g) is { } shared) yield return shared;
            }
            else
            {
                yield return m;
            }
        }
    }

    static MethodInfo? Shareable(MethodInfo generic) =>
        generic.GetGenericArguments().Any(a => a.GenericParameterAttributes != GenericParameterAttributes.None || a.GetGenericParameterConstraints().Length > 0)
            ? null : generic.MakeGenericMethod([.. generic.GetGenericArguments().Select(_ => typeof(object))]);

    // "List`1[System.__Canon]" -> "List`1", keeping what was inside the brackets at the top level.
    static string WithoutArguments(string text, out List<string> arguments)
    {
        arguments = [];
        var kept = new System.Text.StringBuilder();
        var depth = 0;
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '[' && depth++ == 0) start = i + 1;
            else if (c == ']' && --depth == 0) arguments.AddRange(Split(text[start..i]));
            else if (depth == 0) kept.Append(c);
        }
        return kept.ToString();
    }

    // Only instantiations over reference types share the code compiled ahead for them.
    static bool Shared(List<string> arguments) => arguments.All(a => a == "System.__Canon");

    static IEnumerable<string> Split(string list)
    {
        var depth = 0;
        var start = 0;
        for (var i = 0; i < list.Length; i++)
        {
            if (list[i] == '[') depth++;
            else if (list[i] == ']') depth--;
            else if (list[i] == ',' && depth == 0)
            {
                yield return list[start..i];
                start = i + 1;
            }
        }
        if (list.Length > start) yield return list[start..];
    }

    // Parameters up to the closing parenthesis.
    static int Count(string rest, out bool closed)
    {
        var depth = 0;
        for (var i = 0; i < rest.Length; i++)
        {
            if (rest[i] == '[') depth++;
            else if (rest[i] == ']') depth--;
            else if (rest[i] == ')' && depth == 0)
            {
                closed = true;
                return Split(rest[..i]).Count();
            }
        }
        closed = false;
        return 0;
    }

    // The compiler's profile format: a module whose global method "AssemblyDictionary" names, for each
    // assembly, a method that loads a token of every listed method, each followed by its weight and a pop.
    static void Write(string assemblyName, List<MethodBase> methods, string path)
    {
        var builder = new PersistedAssemblyBuilder(new AssemblyName(Path.GetFileNameWithoutExtension(path)), typeof(object).Assembly);
        var module = builder.DefineDynamicModule(Path.GetFileName(path));
        var group = module.DefineGlobalMethod("Listed", MethodAttributes.Public | MethodAttributes.Static, null, null);
        var il = group.GetILGenerator();
        foreach (var m in methods)
        {
            il.Emit(OpCodes.Ldtoken, m is ConstructorInfo c ? module.GetMethodMetadataToken(c) : module.GetMethodMetadataToken((MethodInfo)m));
            il.Emit(OpCodes.Ldstr, "ExclusiveWeight");
            il.Emit(OpCodes.Ldc_R8, 1.0);
            il.Emit(OpCodes.Pop);
        }
        il.Emit(OpCodes.Ret);
        var dictionary = module.DefineGlobalMethod("AssemblyDictionary", MethodAttributes.Public | MethodAttributes.Static, null, null);
        il = dictionary.GetILGenerator();
        il.Emit(OpCodes.Ldstr, assemblyName);
        il.Emit(OpCodes.Ldtoken, module.GetMethodMetadataToken(group));
        il.Emit(OpCodes.Pop);
        il.Emit(OpCodes.Ret);
        module.CreateGlobalFunctions();
        builder.Save(path);
    }
}
