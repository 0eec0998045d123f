/*
 * Emits an assembly holding one empty type, packs the texts into its managed resource data and
 * loads the finished image from memory, so code under test can read them as ordinary manifest
 * resources. The order matters: the resource rows must be in the metadata before the image is
 * serialized.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Runtime.Loader;
using System.Text;

namespace Wriggle.Tests.Engine.Resources;

/// <summary>Builds a small real assembly in memory that embeds the given text resources.</summary>
static class ResourceAssembly
{
    public static Assembly With(params (string name, string text)[] resources)
    {
        var ab = new PersistedAssemblyBuilder(new AssemblyName("ResourceFixture" + Guid.NewGuid().ToString("N")), typeof(object).Assembly);
        ab.DefineDynamicModule("fixture").DefineType("Empty", TypeAttributes.Public).CreateType();
        var metadata = ab.GenerateMetadata(out var il, out var fieldData);
        var data = new BlobBuilder();
        foreach (var (name, text) in resources)
        {
            while (data.Count % 8 != 0) data.WriteByte(0);
            var bytes = Encoding.UTF8.GetBytes(text);
            // A resource offset points at the four-byte length, not at the text. A first text of 5
            // bytes fills 0 to 8, so padding puts the next at 16.
            uint offset = (uint)data.Count;
            data.WriteInt32(bytes.Length);
            data.WriteBytes(bytes);
            metadata.AddManifestResource(ManifestResourceAttributes.Public, metadata.GetOrAddString(name), default, offset);
        }
        var pe = new ManagedPEBuilder(PEHeaderBuilder.CreateLibraryHeader(), new MetadataRootBuilder(metadata), il, fieldData, managedResources: data);
        var image = new BlobBuilder();
        pe.Serialize(image);
        var stream = new MemoryStream();
        image.WriteContentTo(stream);
        // Writing leaves the position at the end, and loading reads from the current position.
        stream.Position = 0;
        return new AssemblyLoadContext(null, isCollectible: true).LoadFromStream(stream);
    }
}
