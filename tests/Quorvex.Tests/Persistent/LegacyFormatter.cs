/*
 * Writes and reads profiles with BinaryFormatter, using a binder to exchange class names in both
 * directions. On writing, both profile classes are stored under the game's class name; on reading,
 * that name leads back to LegacyPlayerData only. The field names and types of these classes are
 * part of the stored format, so renaming one changes the bytes.
 */
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Quorvex.Tests.Persistent;

/// <summary>
/// The legacy formatter as an independent reader and writer of the save format. Its classes here are
/// written and read under the game's class name "Quorvex.Persistent.PlayerData".
/// </summary>
internal static class LegacyFormatter
{
    public const string ClassName = "Quorvex.Persistent.PlayerData";
    public const string LibraryName = "Quorvex, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    public static byte[] Write(object graph)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter { Binder = new Binder() }.Serialize(stream, graph);
        return stream.ToArray();
    }

    /// <summary>
    /// The cast makes a stream fail if its root object is of another class.
    /// </summary>
    public static LegacyPlayerData Read(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes);
        return (LegacyPlayerData)new BinaryFormatter { Binder = new Binder() }.Deserialize(stream);
    }

    private sealed class Binder : SerializationBinder
    {
        /// <summary>
        /// Only the class name is compared, so the library name in the stream does not matter. Null
        /// leaves the type to the formatter's own lookup.
        /// </summary>
        public override Type? BindToType(string assemblyName, string typeName) =>
            typeName == ClassName ? typeof(LegacyPlayerData) : null;

        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            if (serializedType == typeof(LegacyPlayerData) || serializedType == typeof(LegacyPlayerDataWithExtra))
            {
                assemblyName = LibraryName;
                typeName = ClassName;
                return;
            }

            // Null names make the formatter store the type under its own name, which is how
            // SomethingElse stays a foreign class in the stream.
            assemblyName = null;
            typeName = null;
        }
    }
}

#pragma warning disable CA1051, IDE1006, CS0649 // Field names are the stored member names; some are only read.
[Serializable]
internal sealed class LegacyPlayerData
{
    /// <summary>
    /// The arrays are nullable so that a profile with null in their place can be written too.
    /// </summary>
    public float record;
    public string[]? crystalIds = [];
    public int[]? crystalCounts = [];
    public string[]? nonCrystalIds = [];
    public int[]? nonCrystalCounts = [];
    public string[]? knownRecipes;
    public int currentAugerIndex;
    public int currentEngineIndex;
    public int currentPistonIndex;
    public string[]? inventoryItemIds = [];
    public int[][]? inventoryItemEffectivnesses = [];
}

/// <summary>A valid starter profile whose graph also holds another class: the reader must refuse it for that alone.</summary>
[Serializable]
internal sealed class LegacyPlayerDataWithExtra
{
    public float record;
    public string[]? crystalIds = [];
    public int[]? crystalCounts = [];
    public string[]? nonCrystalIds = [];
    public int[]? nonCrystalCounts = [];
    public string[]? knownRecipes;
    public int currentAugerIndex;
    /// <summary>
    /// The indices 0, 1 and 2 match the order of the three items below, which keeps the profile
    /// valid apart from the extra object.
    /// </summary>
    public int currentEngineIndex = 1;
    public int currentPistonIndex = 2;
    public string[]? inventoryItemIds = ["basic_auger", "basic_engine", "basic_piston"];
    public int[][]? inventoryItemEffectivnesses = [[0], [0], [0]];
    /// <summary>
    /// Declared as object, so the class of the value is recorded in the stream along with it.
    /// </summary>
    public object extra = new SomethingElse();
}

/// <summary>
/// The attribute is required: without it BinaryFormatter would throw while writing and no stream
/// would exist to test.
/// </summary>
[Serializable]
internal sealed class SomethingElse
{
    public int value = 7;
}
#pragma warning restore CA1051, IDE1006, CS0649
