using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Kestrelon.Game.Tests;

/// <summary>One source file of the project, by its path relative to the project folder ("level/TheLevel.cs").</summary>
public sealed record LayerSource(string Path, string Text);

/// <summary>A use, in <see cref="File"/> at <see cref="Line"/> (1-based), of <see cref="Type"/> (or of its member
/// <see cref="Member"/>), which is declared in <see cref="To"/> while the file sits in <see cref="From"/>.</summary>
public sealed record LayerUse(string File, int Line, string From, string To, string Type, string? Member)
{
    public override string ToString() =>
        $"{File}:{Line}: {From}/ uses {Type}{(Member is null ? "" : "." + Member)} from {To}/";
}

/// <summary>An upward use that the design needs, from one folder to named types of another, and why.</summary>
public sealed record LayerException(string From, string To, IReadOnlyList<string> Types, string Reason)
{
    /// <summary>True for a use of one of <see cref="Types"/> or of a type nested in one of them.</summary>
    public bool Covers(LayerUse use) =>
        use.From == From && use.To == To
        && Types.Any(t => use.Type == t || use.Type.StartsWith(t + ".", StringComparison.Ordinal));
}

/// <summary>
/// The folders of a project from the bottom up, and the upward uses that are allowed. A folder may use its own
/// types and those of every folder below it. A folder is a path under the project ("core", "services/audio"):
/// a file belongs to the longest one its path starts with.
/// </summary>
public sealed class LayerOrder
{
    private readonly Dictionary<string, int> rank;

    public LayerOrder(IReadOnlyList<string> bottomUp, IReadOnlyList<LayerException> exceptions)
    {
        BottomUp = bottomUp;
        Exceptions = exceptions;
        rank = bottomUp.Select((folder, i) => (folder, i)).ToDictionary(p => p.folder, p => p.i, StringComparer.Ordinal);
        foreach (var e in exceptions)
        {
            if (!rank.TryGetValue(e.From, out var from) || !rank.TryGetValue(e.To, out var to) || to < from)
            {
                throw new ArgumentException($"the exception {e.From} -> {e.To} does not name an upward pair of the order");
            }
        }
    }

    public IReadOnlyList<string> BottomUp { get; }

    public IReadOnlyList<LayerException> Exceptions { get; }

    /// <summary>The folder of a project-relative path: the longest folder of the order it lies in, else its
    /// top folder (which the order then does not know), or null for a file at the project root.</summary>
    public string? FolderOf(string path)
    {
        var best = BottomUp
            .Where(f => path.StartsWith(f + "/", StringComparison.Ordinal))
            .MaxBy(f => f.Length);
        if (best is not null)
        {
            return best;
        }

        var slash = path.IndexOf('/', StringComparison.Ordinal);
        return slash > 0 ? path[..slash] : null;
    }

    /// <summary>The folder's place from the bottom; a folder the order does not name comes above them all.</summary>
    public int RankOf(string? folder) => folder is not null && rank.TryGetValue(folder, out var r) ? r : int.MaxValue;

    public bool Permits(LayerUse use) =>
        use.From == use.To
        || (rank.TryGetValue(use.From, out var from) && rank.TryGetValue(use.To, out var to)
            && (to < from || Exceptions.Any(e => e.Covers(use))));
}

/// <summary>
/// Reads a project's sources with the compiler and lists which folder's files use which folder's types. Names
/// are resolved through the semantic model, so a using directive, an alias or a member reached through a
/// variable of another folder's type counts the same as a written type name.
/// </summary>
public static class LayerChecker
{
    /// <summary>Every use of a type (or of a member of a type) declared in another folder of the same sources.</summary>
    public static IReadOnlyList<LayerUse> CrossFolderUses(
        IEnumerable<LayerSource> sources,
        IEnumerable<MetadataReference> references,
        IEnumerable<string> globalUsings,
        LayerOrder order)
    {
        var parse = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = sources
            .Select(s => CSharpSyntaxTree.ParseText(s.Text, parse, path: s.Path.Replace('\\', '/')))
            .ToList();
        var usings = string.Concat(globalUsings.Select(u => "global using " + u + ";\n"));
        trees.Add(CSharpSyntaxTree.ParseText(usings, parse, path: "<global usings>"));

        var compilation = CSharpCompilation.Create(
            "LayerCheck",
            trees,
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));

        // Unresolved names would silently hide uses, so a tree that does not compile is a failure of the check.
        // The one error allowed is the missing half of a [GeneratedRegex] method, which a source generator writes.
        var errors = compilation.GetDiagnostics()
            .Where(d => d.Severity == DiagnosticSeverity.Error && d.Id != "CS8795")
            .Take(5)
            .ToList();
        if (errors.Count > 0)
        {
            throw new InvalidOperationException("the sources do not compile for the layer check:\n" + string.Join("\n", errors));
        }

        var uses = new List<LayerUse>();
        var seen = new HashSet<(string, int, string)>();
        foreach (var tree in trees)
        {
            var from = order.FolderOf(tree.FilePath);
            if (from is null)
            {
                continue;
            }

            var model = compilation.GetSemanticModel(tree);
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                var info = model.GetSymbolInfo(name);
                var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
                if (symbol is null || Declaration(symbol, order) is not { } declared)
                {
                    continue;
                }

                var to = order.FolderOf(declared.Path);
                if (to is null || to == from)
                {
                    continue;
                }

                var line = name.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                if (seen.Add((tree.FilePath, line, declared.Type + "." + declared.Member)))
                {
                    uses.Add(new LayerUse(tree.FilePath, line, from, to, declared.Type, declared.Member));
                }
            }
        }

        return uses;
    }

    /// <summary>Every use that the order does not permit: upward, or from or into a folder it does not name.</summary>
    public static IReadOnlyList<LayerUse> Check(
        IEnumerable<LayerSource> sources, IEnumerable<MetadataReference> references, IEnumerable<string> globalUsings, LayerOrder order) =>
        CrossFolderUses(sources, references, globalUsings, order).Where(u => !order.Permits(u)).ToList();

    /// <summary>The project's .cs files (outside bin/ and obj/), with paths relative to the project folder.</summary>
    public static IReadOnlyList<LayerSource> ReadProject(string projectDir) =>
        Directory.EnumerateFiles(projectDir, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(projectDir, f).Replace('\\', '/'))
            .Where(p => !p.StartsWith("bin/", StringComparison.Ordinal) && !p.StartsWith("obj/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(p => new LayerSource(p, File.ReadAllText(Path.Combine(projectDir, p))))
            .ToList();

    /// <summary>The assemblies this process runs with, except the named ones (the project under check).</summary>
    public static IReadOnlyList<MetadataReference> ReferencesOfThisProcess(params string[] except)
    {
        var skip = except.ToHashSet(StringComparer.OrdinalIgnoreCase);
        var paths = ((string?)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") ?? "").Split(Path.PathSeparator);
        return paths
            .Where(p => p.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) && !skip.Contains(Path.GetFileNameWithoutExtension(p)))
            .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
            .ToList();
    }

    private static (string Path, string Type, string? Member)? Declaration(ISymbol symbol, LayerOrder order)
    {
        switch (symbol)
        {
            case IAliasSymbol alias:
                return Declaration(alias.Target, order);
            case IArrayTypeSymbol array:
                return Declaration(array.ElementType, order);
            case INamedTypeSymbol type:
                return TypeDeclaration(type.OriginalDefinition, order);
            case IMethodSymbol { MethodKind: MethodKind.Constructor or MethodKind.StaticConstructor } ctor:
                return TypeDeclaration(ctor.ContainingType.OriginalDefinition, order);
            case IMethodSymbol or IPropertySymbol or IFieldSymbol or IEventSymbol:
                var member = symbol is IMethodSymbol m ? (ISymbol)(m.ReducedFrom ?? m).OriginalDefinition : symbol.OriginalDefinition;
                var path = member.DeclaringSyntaxReferences.FirstOrDefault()?.SyntaxTree.FilePath;
                return path is null || member.ContainingType is null
                    ? null
                    : (path, Name(member.ContainingType), member.Name);
            default:
                return null;
        }
    }

    // A partial type spread over folders belongs, as a type, to the lowest of them; a use of one of its members
    // counts against the file that declares the member.
    private static (string Path, string Type, string? Member)? TypeDeclaration(INamedTypeSymbol type, LayerOrder order)
    {
        var path = type.DeclaringSyntaxReferences
            .Select(r => r.SyntaxTree.FilePath)
            .OrderBy(p => order.RankOf(order.FolderOf(p)))
            .ThenBy(p => p, StringComparer.Ordinal)
            .FirstOrDefault();
        return path is null ? null : (path, Name(type), null);
    }

    // Types of the game's own namespace are named without it.
    private static string Name(INamedTypeSymbol type)
    {
        var name = type.ToDisplayString(SymbolDisplayFormat.CSharpErrorMessageFormat.WithGenericsOptions(SymbolDisplayGenericsOptions.None));
        return name.StartsWith("Kestrelon.Game.", StringComparison.Ordinal) ? name["Kestrelon.Game.".Length..] : name;
    }

    /// <summary>The global usings a build of the project has: the SDK's implicit ones and the project's
    /// <c>Using</c> items.</summary>
    public static IReadOnlyList<string> GlobalUsingsOf(string csproj)
    {
        var items = System.Xml.Linq.XDocument.Load(csproj).Descendants("Using")
            .Select(u => (u.Attribute("Static")?.Value == "true" ? "static " : "") + u.Attribute("Include")!.Value);
        return SdkImplicitUsings.Concat(items).ToList();
    }

    private static readonly ImmutableArray<string> SdkImplicitUsings =
    [
        "System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading",
        "System.Threading.Tasks",
    ];
}
