/*
 * Compiles a project's sources in memory with Roslyn and asks the semantic model for the type of
 * the receiver in front of each null-conditional access. Compile gathers the syntax trees and
 * References supplies the assemblies they are bound against; IsSceneType then decides whether a
 * receiver counts. The theory runs this over the real projects and lists offending places, while
 * the fact runs the same filter over a small probe, to show that it can flag something. The filter
 * is written out in both tests, so a change to one has to be repeated in the other.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Glimfold.Desktop.Tests.Source;

/// <summary>
/// A destroyed scene object is still a reference, so a bare <c>x?.Call()</c> calls straight through on it. The game
/// and the desktop host ask through <c>IfAlive()</c> instead (<c>x.IfAlive()?.Call()</c>); this reads their sources
/// with the compiler and fails on any other <c>?.</c> whose receiver is a scene object or a transform. The engine's
/// own code is left out: it is what keeps destroyed objects' bookkeeping and names them in its logs.
/// </summary>
public class SceneAccessTests
{
    // Sources a project's source generators complete; without the generators their partial declarations stand alone.
    private const string PartialWithoutGenerator = "CS8795";

    /// <summary>
    /// Takes the place of the global usings file the SDK writes under obj, a folder Compile skips;
    /// without these names the sources would not bind.
    /// </summary>
    private static readonly string[] ImplicitUsings =
        ["System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading", "System.Threading.Tasks"];

    /// <summary>
    /// Pairs the folder under src with the name of the assembly built from it. They differ for the
    /// desktop host, and References needs the assembly name to leave the built copy out.
    /// </summary>
    public static TheoryData<string, string> Projects => new()
    {
        { "Glimfold.Game", "Glimfold.Game" },
        { "Glimfold.Desktop", "Glimfold" },
    };

    [Theory]
    [MemberData(nameof(Projects))]
    public void No_bare_null_conditional_access_on_a_scene_object(string project, string assembly)
    {
        var compilation = Compile(project, assembly);
        // An unresolved type has no base chain leading to EngineObject, so its accesses would slip
        // past the scan unseen. Compile errors therefore fail the test before anything is scanned.
        var errors = compilation.GetDiagnostics()
            .Where(d => d.Severity == DiagnosticSeverity.Error && d.Id != PartialWithoutGenerator).Select(d => d.ToString()).ToList();
        Assert.True(errors.Count == 0, "the scan cannot see every type:\n" + string.Join("\n", errors.Take(10)));

        // The lookup gives null for a name it cannot find, and IsSceneType would then match
        // nothing; the asserts below keep a renamed type from passing as a clean scan.
        var engineObject = compilation.GetTypeByMetadataName("Glimfold.Engine.Scene.EngineObject");
        var transform = compilation.GetTypeByMetadataName("Glimfold.Engine.Scene.Transform");
        Assert.NotNull(engineObject);
        Assert.NotNull(transform);

        var found = new List<string>();
        foreach (var tree in compilation.SyntaxTrees)
        {
            var model = compilation.GetSemanticModel(tree);
            // A chain such as a?.b?.c parses as one access nested in another, so both receivers, a
            // and .b, are visited.
            foreach (var access in tree.GetRoot().DescendantNodes().OfType<ConditionalAccessExpressionSyntax>())
            {
                // Matched by syntax, on the method's name: x.IfAlive()?.Call() is skipped here,
                // since the value IfAlive() returns may itself have a scene type. In x?.IfAlive()
                // the receiver is x, so that form is still checked.
                if (access.Expression is InvocationExpressionSyntax { Expression: MemberAccessExpressionSyntax { Name.Identifier.Text: "IfAlive" } })
                    continue;
                if (!IsSceneType(model.GetTypeInfo(access.Expression).Type, engineObject, transform)) continue;
                var line = access.GetLocation().GetLineSpan();
                // Roslyn counts lines from zero, hence the + 1. The tree of global usings has no
                // file path, but it holds no conditional access either, so it does not get here.
                found.Add($"{Path.GetRelativePath(RepositoryRoot, tree.FilePath)}:{line.StartLinePosition.Line + 1}: {access.Expression}?.");
            }
        }
        Assert.True(found.Count == 0, "ask x.IfAlive()?. instead:\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_scan_sees_a_bare_access_on_a_component_and_lets_one_through_IfAlive_pass()
    {
        // Three accesses, one expected hit: Bare is flagged, Asked is dropped for its IfAlive()
        // call, and Plain is dropped because string is not a scene type.
        const string source = """
            using Glimfold.Engine.Scene;
            class Probe : Component
            {
                Component? other;
                string? Bare() => other?.Name;
                string? Asked() => other.IfAlive()?.Name;
                string? Plain(string? s) => s?.Trim();
            }
            """;
        var compilation = CSharpCompilation.Create("Probe", [CSharpSyntaxTree.ParseText(source)], References(exclude: ""),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var tree = compilation.SyntaxTrees.Single();
        var model = compilation.GetSemanticModel(tree);
        var engineObject = compilation.GetTypeByMetadataName("Glimfold.Engine.Scene.EngineObject")!;
        var transform = compilation.GetTypeByMetadataName("Glimfold.Engine.Scene.Transform")!;
        var flagged = tree.GetRoot().DescendantNodes().OfType<ConditionalAccessExpressionSyntax>()
            .Where(a => a.Expression is not InvocationExpressionSyntax { Expression: MemberAccessExpressionSyntax { Name.Identifier.Text: "IfAlive" } })
            .Where(a => IsSceneType(model.GetTypeInfo(a.Expression).Type, engineObject, transform))
            .Select(a => a.Expression.ToString()).ToList();
        Assert.Equal(["other"], flagged);
    }

    /// <summary>
    /// Walks from the type itself up its base classes, so derived components match too; an
    /// expression without a type gives false. The symbols must come from the same compilation as
    /// the type, or they would not compare equal. The default comparer ignores nullable
    /// annotations, so Component? counts as Component.
    /// </summary>
    private static bool IsSceneType(ITypeSymbol? type, INamedTypeSymbol? engineObject, INamedTypeSymbol? transform)
    {
        for (var t = type; t is not null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t, engineObject) || SymbolEqualityComparer.Default.Equals(t, transform)) return true;
        return false;
    }

    private static CSharpCompilation Compile(string project, string assembly)
    {
        var folder = Path.Combine(RepositoryRoot, "src", project);
        // Shared by all the trees, because Roslyn refuses a compilation whose trees have different
        // language versions.
        var parse = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), parse, f))
            .Append(CSharpSyntaxTree.ParseText(string.Concat(ImplicitUsings.Select(u => $"global using global::{u};\n")), parse))
            .ToList();
        // A console program needs an entry point and a library may not have top-level statements,
        // so the wrong kind could add errors that stop the scan.
        var kind = project == "Glimfold.Desktop" ? OutputKind.ConsoleApplication : OutputKind.DynamicallyLinkedLibrary;
        return CSharpCompilation.Create(assembly, trees, References(exclude: assembly),
            new CSharpCompilationOptions(kind, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
    }

    /// <summary>Every assembly this test runs with (the program's, the game's, the engine's and their packages), less
    /// the one being compiled from source and this test's own.</summary>
    private static IEnumerable<MetadataReference> References(string exclude) =>
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => Path.GetFileNameWithoutExtension(p) is var name && name != exclude && name != typeof(SceneAccessTests).Assembly.GetName().Name)
            .Select(p => MetadataReference.CreateFromFile(p));

    /// <summary>
    /// Found once, when the class is initialised, then used both to locate the sources and to
    /// shorten the paths in the failure message.
    /// </summary>
    private static string RepositoryRoot { get; } = FindRoot();

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Glimfold.sln"))) return dir.FullName;
        throw new InvalidOperationException("no Glimfold.sln above " + AppContext.BaseDirectory);
    }
}
