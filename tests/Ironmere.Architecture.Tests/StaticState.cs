/*
 * Finds static members that a run can change, from the syntax of each source file alone. Find
 * walks the C# files under a root, leaves out top-level build output, and yields a Declaration for
 * each variable or property with the reason it counts. Nothing is compiled or bound, so a type is
 * judged by how it is written.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Ironmere.Architecture.Tests;

/// <summary>Static state declared in sources: fields, auto-properties and field-like events that a run can change.</summary>
public static class StaticState
{
    public readonly record struct Declaration(string File, string Type, string Member, string Why);

    /// <summary>
    /// The opening bracket ends each name, and a match must start the type or follow a dot, so
    /// IReadOnlyList&lt;int&gt; does not count as List&lt;.
    /// </summary>
    private static readonly string[] s_mutableCollections =
        ["List<", "Dictionary<", "HashSet<", "Queue<", "Stack<", "SortedDictionary<", "SortedSet<", "LinkedList<", "ConcurrentDictionary<", "ConcurrentBag<", "ConcurrentQueue<"];

    /// <summary>
    /// Runs lazily: files are read while the caller enumerates, so the folder must stay until that
    /// is done.
    /// </summary>
    public static IEnumerable<Declaration> Find(string root)
    {
        foreach (var path in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(root, path).Replace('\\', '/');
            if (rel.StartsWith("obj/", StringComparison.Ordinal) || rel.StartsWith("bin/", StringComparison.Ordinal)) continue;
            var tree = CSharpSyntaxTree.ParseText(File.ReadAllText(path), new CSharpParseOptions(LanguageVersion.Preview), rel);
            foreach (var member in tree.GetRoot().DescendantNodes().OfType<MemberDeclarationSyntax>())
            {
                if (!member.Modifiers.Any(SyntaxKind.StaticKeyword) || member.Modifiers.Any(SyntaxKind.ConstKeyword)) continue;
                // Ancestors run outward, so the first one is the innermost type.
                string type = member.Ancestors().OfType<BaseTypeDeclarationSyntax>().FirstOrDefault()?.Identifier.Text ?? "?";
                switch (member)
                {
                    case FieldDeclarationSyntax field:
                        string fieldType = field.Declaration.Type.ToString();
                        // Without readonly a field counts whatever its type. With it, only a
                        // listed collection or an array does: List<int> and int[] are reported,
                        // string gives null and is skipped.
                        string? why = !field.Modifiers.Any(SyntaxKind.ReadOnlyKeyword) ? "a static field that is not read-only"
                            : s_mutableCollections.Any(c => fieldType.StartsWith(c, StringComparison.Ordinal) || fieldType.Contains("." + c, StringComparison.Ordinal)) || fieldType.EndsWith("[]", StringComparison.Ordinal)
                                ? "a read-only static holding a collection that can change" : null;
                        if (why is null) continue;
                        foreach (var v in field.Declaration.Variables) yield return new Declaration(rel, type, v.Identifier.Text, why);
                        break;
                    case EventFieldDeclarationSyntax ev:
                        foreach (var v in ev.Declaration.Variables) yield return new Declaration(rel, type, v.Identifier.Text, "a field-like static event");
                        break;
                    // Takes only properties whose accessors all lack a body and include a set. A
                    // property written with => has no accessor list and does not match.
                    case PropertyDeclarationSyntax { AccessorList: { } accessors } property
                        when accessors.Accessors.All(a => a.Body is null && a.ExpressionBody is null)
                             && accessors.Accessors.Any(a => a.Kind() is SyntaxKind.SetAccessorDeclaration):
                        yield return new Declaration(rel, type, property.Identifier.Text, "a static auto-property with a setter");
                        break;
                }
            }
        }
    }
}
