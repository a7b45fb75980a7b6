using System.Collections.Concurrent;
using System.Reflection;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Ironmere.Architecture.Tests;

/// <summary>
/// The game library's sources compiled in memory, with every name in them bound to where it is
/// declared, so a test can say which folder uses which and through what.
/// </summary>
public sealed class SourceGraph
{
    private static readonly Lazy<SourceGraph> s_game = new(() => Build(Repository.Path("src", "Ironmere"), pick: Rooms.Deepest));

    public static SourceGraph Game => s_game.Value;

    private SourceGraph(string root, IReadOnlyList<Use> uses, IReadOnlyList<string> files)
    {
        Root = root;
        Uses = uses;
        Files = files;
    }

    public string Root { get; }

    /// <summary>Every use of a game type from another file: the file using it, the file declaring it, the type.</summary>
    public IReadOnlyList<Use> Uses { get; }

    /// <summary>The source files, relative to the root, with '/' separators.</summary>
    public IReadOnlyList<string> Files { get; }

    public readonly record struct Use(string From, string To, string Type, int Line);

    /// <summary>
    /// Compiles the sources under <paramref name="root"/> (and any <paramref name="extra"/> ones). A type
    /// declared in parts across files is reached, by name, through the part <paramref name="pick"/>
    /// chooses (the first file by default); a member of it through the file that declares the member.
    /// </summary>
    public static SourceGraph Build(string root, IEnumerable<(string Path, string Text)>? extra = null, Func<IReadOnlyList<string>, string>? pick = null)
    {
        pick ??= files => files.OrderBy(f => f, StringComparer.Ordinal).First();
        var texts = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(p => !IsBuildOutput(Path.GetRelativePath(root, p)))
            .Select(p => (Path: Path.GetRelativePath(root, p).Replace('\\', '/'), Text: File.ReadAllText(p)))
            .Concat(extra ?? [])
            .ToList();
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = texts.Select(t => CSharpSyntaxTree.ParseText(t.Text, options, t.Path)).ToList();
        trees.Add(CSharpSyntaxTree.ParseText(GlobalUsings, options, "(global usings)"));
        var compilation = CSharpCompilation.Create(
            "ArchitectureProbe",
            trees,
            References(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Take(5).ToList();
        if (errors.Count > 0) throw new InvalidOperationException("The sources do not compile on their own: " + string.Join("; ", errors));

        var uses = new ConcurrentBag<Use>();
        Parallel.ForEach(trees.Where(t => t.FilePath != "(global usings)"), tree =>
        {
            var model = compilation.GetSemanticModel(tree);
            var seen = new HashSet<(string, string)>();
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                if (node is not (SimpleNameSyntax or ObjectCreationExpressionSyntax or ImplicitObjectCreationExpressionSyntax)) continue;
                var symbol = model.GetSymbolInfo(node).Symbol ?? model.GetSymbolInfo(node).CandidateSymbols.FirstOrDefault();
                if (node is ImplicitObjectCreationExpressionSyntax) symbol = model.GetTypeInfo(node).Type;
                foreach (var (to, name) in Targets(symbol, pick))
                {
                    if (to == tree.FilePath || to == "(global usings)") continue;
                    if (seen.Add((to, name)))
                    {
                        int line = node.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                        uses.Add(new Use(tree.FilePath, to, name, line));
                    }
                }
            }
        });
        return new SourceGraph(root, uses.OrderBy(u => u.From, StringComparer.Ordinal).ThenBy(u => u.Line).ToList(), texts.Select(t => t.Path).ToList());
    }

    /// <summary>The files a use of the symbol depends on: its own declaration and those of the types holding it.</summary>
    private static IEnumerable<(string File, string Type)> Targets(ISymbol? symbol, Func<IReadOnlyList<string>, string> pick)
    {
        if (symbol is null) return [];
        var targets = new List<(string, string)>();
        INamedTypeSymbol? type;
        if (symbol is INamedTypeSymbol named) type = named;
        else
        {
            type = symbol.ContainingType;
            // A member declared in one part of a partial type belongs to that part's file.
            if (type is not null && type.OriginalDefinition.DeclaringSyntaxReferences.Length > 1 && symbol is not IMethodSymbol { MethodKind: MethodKind.Constructor })
            {
                foreach (var r in symbol.OriginalDefinition.DeclaringSyntaxReferences) targets.Add((r.SyntaxTree.FilePath, type.Name + "." + symbol.Name));
                type = type.ContainingType;
            }
        }
        for (var t = type; t is not null; t = t.ContainingType)
        {
            var files = t.OriginalDefinition.DeclaringSyntaxReferences.Select(r => r.SyntaxTree.FilePath).Distinct().ToList();
            if (files.Count == 0) continue;
            targets.Add((files.Count == 1 ? files[0] : pick(files), t.Name));
        }
        return targets;
    }

    private static bool IsBuildOutput(string relative)
    {
        var first = relative.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar)[0];
        return first is "bin" or "obj";
    }

    private const string GlobalUsings = """
        global using System;
        global using System.Collections.Generic;
        global using System.IO;
        global using System.Linq;
        global using System.Net.Http;
        global using System.Threading;
        global using System.Threading.Tasks;
        """;

    /// <summary>The framework and every library beside this test, except the game's own assembly.</summary>
    private static IEnumerable<MetadataReference> References()
    {
        var platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var beside = Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll")
            .Where(p => !Path.GetFileName(p).StartsWith("Ironmere", StringComparison.Ordinal));
        return platform.Concat(beside)
            .Where(p => IsAssembly(p))
            .GroupBy(Path.GetFileName, StringComparer.OrdinalIgnoreCase)
            .Select(g => MetadataReference.CreateFromFile(g.First()));
    }

    private static bool IsAssembly(string path)
    {
        try
        {
            AssemblyName.GetAssemblyName(path);
            return true;
        }
        catch (BadImageFormatException)
        {
            return false;
        }
    }
}

/// <summary>Paths in the repository this test was built from.</summary>
public static class Repository
{
    public static string RootFolder { get; } = Find();

    public static string Path(params string[] parts) => System.IO.Path.Combine([RootFolder, .. parts]);

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Ironmere.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("The repository root (Ironmere.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
