/*
 * Parses a project's C# sources into one Roslyn compilation and reduces them to a graph from each
 * top-level folder to the other folders whose types it uses. Of builds that graph from resolved
 * symbols, and FindCycle searches any graph of the same shape depth-first, so it can be tried on
 * hand-made edges too. RepositoryRoot gives callers the checkout from which to build the project
 * path.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace ReflexRings.Game.Tests.Architecture;

/// <summary>Which folders of a project's sources use types declared in which other folders.</summary>
public static class FolderReferences
{
    // The project's implicit usings, which the build adds and the sources rely on.
    private const string ImplicitUsings =
        "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq; " +
        "global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;";

    /// <summary>The folders' references, the types of <paramref name="references"/> and the platform's resolved.</summary>
    public static Dictionary<string, HashSet<string>> Of(string projectFolder, params System.Reflection.Assembly[] references)
    {
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        // The implicit usings are parsed without a path, and that empty FilePath is what keeps
        // their tree out of the graph below.
        var trees = Directory.EnumerateFiles(projectFolder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(projectFolder, f))
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), options, f))
            .Append(CSharpSyntaxTree.ParseText(ImplicitUsings, options))
            .ToList();
        // The running runtime lists its own assemblies here as one string of paths; without them,
        // names that depend on framework types would not resolve.
        var platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var compilation = CSharpCompilation.Create("FolderReferences", trees,
            platform.Concat(references.Select(a => a.Location)).Distinct().Select(p => MetadataReference.CreateFromFile(p)),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));

        var graph = new Dictionary<string, HashSet<string>>();
        foreach (var tree in trees.Where(t => t.FilePath.Length > 0))
        {
            var from = FolderOf(projectFolder, tree.FilePath);
            var model = compilation.GetSemanticModel(tree);
            // A folder that uses no other still gets a key, with an empty set.
            graph.TryAdd(from, []);
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                var symbol = model.GetSymbolInfo(name).Symbol;
                // A member counts as a use of the type that contains it; a name that resolves to
                // nothing, or to a namespace, gives null and is skipped.
                var type = symbol as INamedTypeSymbol ?? symbol?.ContainingType;
                for (; type is not null; type = type.ContainingType)
                {
                    // OriginalDefinition leads from a constructed generic back to its declaration.
                    // Types from referenced assemblies have no syntax here and add nothing, while
                    // a partial type adds every folder that declares a part.
                    foreach (var place in type.OriginalDefinition.DeclaringSyntaxReferences)
                    {
                        var to = FolderOf(projectFolder, place.SyntaxTree.FilePath);
                        if (place.SyntaxTree.FilePath.Length > 0 && to != from)
                        {
                            graph[from].Add(to);
                        }
                    }
                }
            }
        }
        return graph;
    }

    /// <summary>One cycle of the graph as the folders along it, first folder repeated at the end; null without one.</summary>
    public static List<string>? FindCycle(Dictionary<string, HashSet<string>> graph)
    {
        var done = new HashSet<string>();
        var path = new List<string>();
        // Sorted starts and neighbours make the reported cycle the same on each run.
        foreach (var start in graph.Keys.Order())
        {
            if (Visit(start) is { } found)
            {
                return found;
            }
        }
        return null;

        List<string>? Visit(string node)
        {
            // This test must precede the one on done, which also holds the nodes still on the
            // path. With a>b, b>c, c>b the path is a b c when b returns at index 1, giving b c b
            // without the lead-in a.
            int at = path.IndexOf(node);
            if (at >= 0)
            {
                return [.. path.Skip(at), node];
            }

            if (!done.Add(node))
            {
                return null;
            }

            path.Add(node);
            // A folder that is only a target may have no key, and counts as having no references.
            foreach (var next in graph.GetValueOrDefault(node, []).Order())
            {
                if (Visit(next) is { } found)
                {
                    return found;
                }
            }
            path.RemoveAt(path.Count - 1);
            return null;
        }
    }

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "ReflexRings.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new Xunit.Sdk.XunitException("The tests do not run inside a checkout of the repository.");
    }

    /// <summary>
    /// The first segment of the relative path: "Play/Rings/A.cs" gives "Play", and a file directly
    /// in the project gives "(root)".
    /// </summary>
    private static string FolderOf(string projectFolder, string file)
    {
        var relative = Path.GetRelativePath(projectFolder, file);
        int slash = relative.IndexOfAny(['/', '\\']);
        return slash < 0 ? "(root)" : relative[..slash];
    }

    /// <summary>
    /// Only bin and obj directly under the project are left out; a deeper folder of that name is
    /// still read.
    /// </summary>
    private static bool IsBuildOutput(string projectFolder, string file)
    {
        var top = FolderOf(projectFolder, file);
        return top is "bin" or "obj";
    }
}
