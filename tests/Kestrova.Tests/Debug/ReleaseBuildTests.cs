using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using TestSupport;

namespace Kestrova.Tests.Debug;

/// <summary>
/// The debug tools (the console and its commands, the test panel and its battle wiring, the tutorial debug key,
/// the unit kill key) are compiled into debug builds only: the release assemblies are read from disk and must
/// name none of them. In a debug run the loaded assemblies must carry them, and a release output beside this
/// one, when there is one, is read as well.
/// </summary>
public sealed class ReleaseBuildTests
{
    private static readonly string[] EngineTools = ["DebugConsole", "ConsoleCommand", "ConsoleCommandSet", "ConsoleCommandAttribute"];
    private static readonly string[] GameTools =
    [
        "TestController", "TestView", "TestData", "TestStatElement", "BattleTestPanel", "ConsoleHelper", "CharacterDebug",
        "CurrencyCheat", "AdSdkCheat", "CharacterExperienceCheat", "LevelCheat", "PromoCheat", "TimeScaleCheat",
    ];
    private static readonly string[] KeyReaders = ["GetKeyDown", "GetKey", "GetKeyUp"];

    private static bool LoadedIsRelease =>
        typeof(Game).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration == "Release";

    /// <summary>The folder of the release build of this test project, or null when it was never built.</summary>
    private static string? ReleaseFolder()
    {
        var here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        if (LoadedIsRelease) return here;
        var tfm = Path.GetFileName(here);
        var folder = Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(here)!)!, "Release", tfm);
        return File.Exists(Path.Combine(folder, "Kestrova.dll")) ? folder : null;
    }

    [Fact]
    public void A_release_build_carries_no_debug_tool()
    {
        var folder = ReleaseFolder();
        if (folder is null)
        {
            // a debug run with no release output to read: the tools must at least be in this build
            Assert.False(LoadedIsRelease);
            Assert.All(EngineTools, n => Assert.NotNull(typeof(Engine.EngineHost).Assembly.GetTypes().FirstOrDefault(t => t.Name == n)));
            Assert.All(GameTools, n => Assert.NotNull(typeof(Game).Assembly.GetTypes().FirstOrDefault(t => t.Name == n)));
            return;
        }
        using var engine = new Inspected(Path.Combine(folder, "Engine.dll"));
        Assert.Empty(engine.TypeNames.Intersect(EngineTools));

        foreach (var name in new[] { "Kestrova.dll", "Kestrova.Content.dll", "Vantrel.dll", "Quorvale.dll" })
        {
            using var game = new Inspected(Path.Combine(folder, name));
            Assert.Empty(game.TypeNames.Intersect(GameTools));
            Assert.Empty(game.ReferencedTypeNames.Intersect(EngineTools.Concat(GameTools)));
            // the keyboard is read only for the back key (Escape) of the screens
            Assert.All(game.MethodsCalling("Input", KeyReaders), m => Assert.Equal("UIView.Update", m));
        }
        using var kestrova = new Inspected(Path.Combine(folder, "Kestrova.dll"));
        Assert.Empty(kestrova.FieldNames("TutorialMaster").Intersect(["debugHotKey", "debugTutorialName"]));
        Assert.Contains("tutorialName", kestrova.FieldNames("TutorialBase"));
        Assert.Contains("UIView.Update", kestrova.MethodsCalling("Input", KeyReaders));
    }

    [DebugBuildFact]
    public void A_debug_build_has_its_tools()
    {
        Assert.Contains(typeof(Game).Assembly.GetTypes(), t => t.Name == "LevelCheat");
        Assert.NotNull(typeof(TutorialMaster).GetField("debugHotKey"));
    }

    /// <summary>An assembly read as metadata, without loading it.</summary>
    private sealed class Inspected : IDisposable
    {
        private readonly PEReader _pe;
        private readonly MetadataReader _md;

        public Inspected(string path)
        {
            _pe = new PEReader(File.OpenRead(path));
            _md = _pe.GetMetadataReader();
        }

        public void Dispose() => _pe.Dispose();

        public IEnumerable<string> TypeNames => _md.TypeDefinitions.Select(h => _md.GetString(_md.GetTypeDefinition(h).Name));

        public IEnumerable<string> ReferencedTypeNames => _md.TypeReferences.Select(h => _md.GetString(_md.GetTypeReference(h).Name));

        public IEnumerable<string> FieldNames(string typeName) =>
            _md.TypeDefinitions.Select(_md.GetTypeDefinition).Where(t => _md.GetString(t.Name) == typeName)
                .SelectMany(t => t.GetFields()).Select(f => _md.GetString(_md.GetFieldDefinition(f).Name));

        /// <summary>"Type.Method" of every method whose body calls one of the named methods of the named type.</summary>
        public IEnumerable<string> MethodsCalling(string typeName, string[] methodNames)
        {
            var targets = new HashSet<int>();
            foreach (var h in _md.MemberReferences)
            {
                var r = _md.GetMemberReference(h);
                if (r.Parent.Kind != HandleKind.TypeReference || !methodNames.Contains(_md.GetString(r.Name))) continue;
                if (_md.GetString(_md.GetTypeReference((TypeReferenceHandle)r.Parent).Name) == typeName) targets.Add(MetadataTokens.GetToken(h));
            }
            if (targets.Count == 0) yield break;
            foreach (var th in _md.TypeDefinitions)
            {
                var type = _md.GetTypeDefinition(th);
                foreach (var mh in type.GetMethods())
                {
                    var method = _md.GetMethodDefinition(mh);
                    if (method.RelativeVirtualAddress == 0) continue;
                    var il = _pe.GetMethodBody(method.RelativeVirtualAddress).GetILBytes()!;
                    // call and callvirt take a 4-byte token
                    for (int i = 0; i + 4 < il.Length; i++)
                        if (il[i] is 0x28 or 0x6F && targets.Contains(BitConverter.ToInt32(il, i + 1)))
                        {
                            yield return _md.GetString(type.Name) + "." + _md.GetString(method.Name);
                            break;
                        }
                }
            }
        }
    }
}
