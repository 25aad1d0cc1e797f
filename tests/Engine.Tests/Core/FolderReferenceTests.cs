/*
 * Compiles the engine's source files in memory with Roslyn and reports names that resolve to a
 * type or member their folder may not use. Check parses and binds the sources, visits the syntax
 * nodes of each file and passes the resolved symbols to Broken, which applies the library rule
 * first and the folder rule second. A file's folder is the first segment of its relative path, so
 * paths must use forward slashes before they reach Check. One test runs this over the real source
 * tree; the others feed small invented sources to show that the check catches breaks and lets
 * allowed uses pass.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Engine.Tests.Core;

/// <summary>
/// The engine's folders keep to one direction: Core and Math use nothing above them, only Physics names Jitter2,
/// only Raylib names Raylib-cs, only Data names the database. The check binds the engine's own sources, so a use
/// through <c>var</c>, a base class or a signature counts as much as a written name.
/// </summary>
public class FolderReferenceTests
{
    /// <summary>
    /// Used in both directions: files in these folders are the ones held to the folder rule, and
    /// declarations in them are what such files may use. The two may use each other.
    /// </summary>
    private static readonly string[] Base = ["Core", "Math"];

    /// <summary>
    /// Pairs an assembly name with the one folder that may use it. The names also serve as file
    /// names when the references are gathered, so they must match the DLL names exactly.
    /// </summary>
    private static readonly (string assembly, string folder)[] LibraryOwners =
    [
        ("Jitter2", "Physics"),
        ("Raylib-cs", "Raylib"),
        ("Microsoft.Data.Sqlite", "Data"),
    ];

    /// <summary>
    /// The SDK writes its implicit usings into obj, which the scan leaves out, so the same
    /// namespaces are supplied here; without them many sources would not bind.
    /// </summary>
    private const string ImplicitUsings = """
        global using System;
        global using System.Collections.Generic;
        global using System.IO;
        global using System.Linq;
        global using System.Net.Http;
        global using System.Threading;
        global using System.Threading.Tasks;
        """;

    [Fact]
    public void Engine_folders_use_only_what_their_layer_allows()
    {
        var root = Path.Combine(RepositoryRoot(), "src", "Engine");
        var sources = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(Path.GetRelativePath(root, f)))
            .Select(f => (Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllText(f)))
            .ToList();
        // A wrong root or filter would leave few or no files, and the rule would then pass without
        // having checked anything.
        Assert.True(sources.Count > 100, $"Found only {sources.Count} engine sources under {root}.");

        var (errors, breaks) = Check(sources);

        // Checked before the breaks because a name that does not bind has no symbol and is
        // skipped, so an empty list of breaks means little unless the sources compile.
        Assert.True(errors.Count == 0, "The engine's sources did not bind:\n" + string.Join("\n", errors.Take(10)));
        Assert.True(breaks.Count == 0, "Folder rule broken:\n" + string.Join("\n", breaks));
    }

    /// <summary>
    /// Each row adds one leaking file to two harmless ones. The rows cover type names, a type that
    /// is only inferred through var, and a static call, with the library rows also showing that
    /// folders outside Core and Math are held to the library rule.
    /// </summary>
    [Theory]
    [InlineData("Core/Leak.cs", "internal class Leak { Engine.Camera? camera; }", "Rendering")]
    [InlineData("Math/Leak.cs", "internal class Leak { Engine.Rigidbody? body; }", "Physics")]
    [InlineData("Core/Leak.cs", "internal class Leak { object? b => new Jitter2.World(); }", "Jitter2")]
    [InlineData("Rendering/Leak.cs", "internal class Leak { void F() { var c = Raylib_cs.Color.Red; } }", "Raylib-cs")]
    [InlineData("Physics/Leak.cs", "internal class Leak { void F() { Raylib_cs.Raylib.CloseWindow(); } }", "Raylib-cs")]
    [InlineData("Audio/Leak.cs", "internal class Leak { Jitter2.World? w; }", "Jitter2")]
    public void A_use_across_the_rule_is_reported(string path, string code, string culprit)
    {
        var sources = new List<(string, string)>
        {
            ("Rendering/Camera.cs", "namespace Engine; public class Camera { }"),
            ("Physics/Rigidbody.cs", "namespace Engine; public class Rigidbody { }"),
            (path, code),
        };

        var (_, breaks) = Check(sources);

        Assert.NotEmpty(breaks);
        // Each report has to blame the leaking file and the expected culprit, so a false report
        // against either helper source fails the row as well.
        Assert.All(breaks, report =>
        {
            Assert.StartsWith(path, report);
            Assert.Contains($"({culprit})", report);
        });
    }

    /// <summary>
    /// Covers the permitted directions: Core on Math, Physics on Core and its own library, and
    /// Raylib on Physics and its own library.
    /// </summary>
    [Fact]
    public void Allowed_uses_are_not_reported()
    {
        var sources = new List<(string, string)>
        {
            ("Math/Curve.cs", "namespace Engine; public class Curve { }"),
            ("Core/Clock.cs", "namespace Engine; public class Clock { Curve? c; }"),
            ("Physics/Body.cs", "namespace Engine; public class Body { Clock? clock; Jitter2.World? world; }"),
            ("Raylib/Pass.cs", "namespace Engine; public class Pass { Body? b; Raylib_cs.Color c; }"),
        };

        var (_, breaks) = Check(sources);

        Assert.Empty(breaks);
    }

    /// <summary>Binds the sources (paths relative to src/Engine) and lists each use that breaks a folder rule.</summary>
    private static (List<string> errors, List<string> breaks) Check(IReadOnlyList<(string path, string text)> sources)
    {
        var parse = new CSharpParseOptions(LanguageVersion.Preview);
        // The relative path is stored on the tree, and Check and Broken later read the folder back
        // from it.
        var trees = sources.Select(s => CSharpSyntaxTree.ParseText(s.text, parse, s.path)).ToList();
        // This path has no slash, so its folder is empty and the loop below passes over the tree.
        trees.Add(CSharpSyntaxTree.ParseText(ImplicitUsings, parse, "GlobalUsings.g.cs"));
        var compilation = CSharpCompilation.Create("EngineFolders", trees, References(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true,
                nullableContextOptions: NullableContextOptions.Enable));
        // Source generators do not run here, so partial methods they would fill in (native imports) stay empty.
        var errors = compilation.GetDiagnostics()
            .Where(d => d.Severity == DiagnosticSeverity.Error && d.Id != "CS8795")
            .Select(d => d.ToString()).ToList();

        // Repeated uses of one symbol in one file collapse into a single report, and ordinal
        // sorting keeps the output the same from run to run.
        var breaks = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var tree in trees)
        {
            string from = FolderOf(tree.FilePath);
            if (from.Length == 0) continue;
            var model = compilation.GetSemanticModel(tree);
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                // A simple name covers identifiers, generic names and var, for which the model
                // returns the inferred type. A target-typed new() writes no name at all, so its
                // type is asked for separately.
                var symbol = node switch
                {
                    SimpleNameSyntax name => model.GetSymbolInfo(name).Symbol,
                    ImplicitObjectCreationExpressionSyntax created => model.GetTypeInfo(created).Type,
                    _ => null,
                };
                if (symbol is null) continue;
                string? culprit = Broken(from, symbol);
                if (culprit is not null) breaks.Add($"{tree.FilePath}: {symbol.ToDisplayString()} ({culprit})");
            }
        }
        return (errors, breaks.ToList());
    }

    /// <summary>The folder or library that <paramref name="from"/> may not use, or null when the use is allowed.</summary>
    private static string? Broken(string from, ISymbol symbol)
    {
        // In Jitter2.World the namespace part is a node of its own; it is ignored here and the use
        // is judged on World.
        if (symbol is INamespaceSymbol) return null;
        // A member is judged through the type that contains it, so calling a library's method
        // counts as using that library.
        var type = symbol as ITypeSymbol ?? symbol.ContainingType;
        // Arrays and pointers belong to no assembly, so they are peeled down to the element: a var
        // inferred as Camera[][] takes two turns to reach Camera.
        while (type is IArrayTypeSymbol or IPointerTypeSymbol)
            type = type is IArrayTypeSymbol a ? a.ElementType : ((IPointerTypeSymbol)type).PointedAtType;
        if (type is null || type is ITypeParameterSymbol) return null;

        string? assembly = type.ContainingAssembly?.Name;
        // A library match settles the question at once: Jitter2.World gives null from Physics and
        // "Jitter2" from Audio.
        foreach (var (library, owner) in LibraryOwners)
            if (assembly == library) return from == owner ? null : library;

        // Past the library rule, the remaining folders may use one another freely.
        if (!Base.Contains(from)) return null;
        // A member counts where it is written (a partial type may spread over folders); a type counts if any of its
        // parts is in an allowed folder.
        var places = symbol is ITypeSymbol ? type.Locations : symbol.Locations;
        // Types from referenced assemblies, such as string, have no source location, so their list
        // stays empty and the use is allowed.
        var folders = places.Where(l => l.IsInSource).Select(l => FolderOf(l.SourceTree!.FilePath)).Where(f => f.Length > 0).ToList();
        if (folders.Count == 0 || folders.Any(Base.Contains)) return null;
        // Names the first declaring folder, so a Core file that uses a type from
        // Rendering/Camera.cs yields "Rendering".
        return folders[0];
    }

    /// <summary>
    /// Returns the first path segment: "Core/Sub/A.cs" gives "Core", while "A.cs" and "/A.cs" give
    /// an empty string, which callers take as no folder.
    /// </summary>
    private static string FolderOf(string relativePath)
    {
        int slash = relativePath.IndexOf('/');
        return slash > 0 ? relativePath[..slash] : "";
    }

    /// <summary>
    /// Looks at the top segment only: "obj/Debug/A.cs" is dropped, "Core/obj/A.cs" is kept.
    /// </summary>
    private static bool IsBuildOutput(string relativePath)
    {
        var first = FolderOf(relativePath.Replace('\\', '/'));
        return first is "bin" or "obj";
    }

    /// <summary>
    /// Starts from the runtime's own list of assembly paths and adds the owned libraries from the
    /// output folder. A library may appear in both, so repeated paths are removed, and paths with
    /// no file behind them are dropped before a reference is made.
    /// </summary>
    private static List<MetadataReference> References()
    {
        var paths = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator).ToList();
        foreach (var library in LibraryOwners)
            paths.Add(Path.Combine(AppContext.BaseDirectory, library.assembly + ".dll"));
        // The engine's own assembly stays out: its types come from the sources being checked.
        return paths.Where(p => File.Exists(p) && !Path.GetFileName(p).StartsWith("Engine.", StringComparison.Ordinal)).Distinct().Select(p => (MetadataReference)MetadataReference.CreateFromFile(p)).ToList();
    }

    /// <summary>
    /// Climbs from the test's output folder to the first parent that holds the solution file. The
    /// parent of the drive root is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kavrolo.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The repository root (Kavrolo.slnx) was not found.");
    }
}
