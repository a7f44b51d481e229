using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Vantor.Desktop.Tests.CodeRules;

/// <summary>
/// A built assembly of this test's output folder read as metadata (never loaded to run), with its
/// portable PDB, which tells the source file of each method and type.
/// </summary>
internal sealed class CompiledAssembly : IDisposable
{
    private static readonly Guid TypeDefinitionDocumentsKind = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

    private readonly PEReader _pe;
    private readonly MetadataReaderProvider _pdb;
    private readonly Dictionary<TypeDefinitionHandle, IReadOnlyList<string>> _typeSources = [];

    public CompiledAssembly(string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, name + ".dll");
        if (!File.Exists(path))
            throw new FileNotFoundException($"The assembly {name} is not in the test's output folder {AppContext.BaseDirectory}; reference its project from this test project.", path);
        Name = name;
        _pe = new PEReader(File.OpenRead(path));
        Metadata = _pe.GetMetadataReader();
        _pdb = MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(Path.ChangeExtension(path, ".pdb")));
        Pdb = _pdb.GetMetadataReader();
        MapTypeSources();
    }

    public string Name { get; }

    public MetadataReader Metadata { get; }

    public MetadataReader Pdb { get; }

    public PEReader Image => _pe;

    /// <summary>The names of the assemblies this one references.</summary>
    public IReadOnlyList<string> References() =>
        [.. Metadata.AssemblyReferences.Select(handle => Metadata.GetString(Metadata.GetAssemblyReference(handle).Name))];

    /// <summary>The source file of a method's body; null for one without (abstract, extern, some generated accessors).</summary>
    public string? SourceOf(MethodDefinitionHandle method)
    {
        var document = Pdb.GetMethodDebugInformation(method.ToDebugInformationHandle()).Document;
        return document.IsNil ? null : Pdb.GetString(Pdb.GetDocument(document).Name);
    }

    /// <summary>The source files a type (or the type it is nested in) is declared in.</summary>
    public IReadOnlyList<string> SourcesOf(TypeDefinitionHandle type)
    {
        for (var current = type; !current.IsNil; current = Metadata.GetTypeDefinition(current).GetDeclaringType())
        {
            if (_typeSources.TryGetValue(current, out var sources) && sources.Count > 0)
                return sources;
        }
        return [];
    }

    /// <summary>Namespace-qualified name of a type definition or reference (nested types with '+').</summary>
    public string NameOf(EntityHandle type)
    {
        switch (type.Kind)
        {
            case HandleKind.TypeDefinition:
                var definition = Metadata.GetTypeDefinition((TypeDefinitionHandle)type);
                var declaring = definition.GetDeclaringType();
                return declaring.IsNil
                    ? Qualified(Metadata.GetString(definition.Namespace), Metadata.GetString(definition.Name))
                    : NameOf(declaring) + "+" + Metadata.GetString(definition.Name);
            case HandleKind.TypeReference:
                var reference = Metadata.GetTypeReference((TypeReferenceHandle)type);
                return reference.ResolutionScope.Kind == HandleKind.TypeReference
                    ? NameOf((TypeReferenceHandle)reference.ResolutionScope) + "+" + Metadata.GetString(reference.Name)
                    : Qualified(Metadata.GetString(reference.Namespace), Metadata.GetString(reference.Name));
            default:
                return type.Kind.ToString();
        }
    }

    public void Dispose()
    {
        _pdb.Dispose();
        _pe.Dispose();
    }

    private static string Qualified(string ns, string name) => ns.Length == 0 ? name : ns + "." + name;

    private void MapTypeSources()
    {
        foreach (var handle in Metadata.TypeDefinitions)
        {
            var sources = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var method in Metadata.GetTypeDefinition(handle).GetMethods())
            {
                if (SourceOf(method) is { } source)
                    sources.Add(source);
            }
            // Types without method bodies (enums, interfaces) have their files recorded separately.
            foreach (var info in Pdb.GetCustomDebugInformation(handle))
            {
                var entry = Pdb.GetCustomDebugInformation(info);
                if (Pdb.GetGuid(entry.Kind) != TypeDefinitionDocumentsKind)
                    continue;
                var blob = Pdb.GetBlobReader(entry.Value);
                while (blob.RemainingBytes > 0)
                    sources.Add(Pdb.GetString(Pdb.GetDocument(MetadataTokens.DocumentHandle(blob.ReadCompressedInteger())).Name));
            }
            _typeSources[handle] = [.. sources];
        }
    }
}
