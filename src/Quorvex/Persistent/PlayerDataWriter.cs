/*
 * Serializes a profile by hand into the binary layout that PlayerDataReader decodes. Write runs
 * one instance over a memory stream; WriteRoot emits the header, the class description and the
 * member values, and array members go out as references whose records follow from the pending
 * list. nextId and writtenStrings are shared by these steps, which keeps ids unique and lets a
 * string be reused across arrays. Neither is reset, so an instance serves for one profile only.
 */
using System.Text;

namespace Quorvex.Persistent;

/// <summary>
/// Writes a <see cref="PlayerData"/> as an MS-NRBF stream of exactly the records the save file needs:
/// header, library, the root class with members and types, arrays, message end. Repeated ids are
/// written once and referenced afterwards.
/// </summary>
internal sealed class PlayerDataWriter : IDisposable
{
    /// <summary>
    /// PlayerDataReader compares the root's type name with this text, so after a change existing
    /// files would load as null.
    /// </summary>
    public const string ClassName = "Quorvex.Persistent.PlayerData";
    public const string LibraryName = "Quorvex, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// Record codes fixed by the MS-NRBF format. Each record starts with one, which tells the
    /// decoder how to read what follows.
    /// </summary>
    private const byte SerializedStreamHeader = 0x00;
    private const byte ClassWithMembersAndTypes = 0x05;
    private const byte BinaryObjectString = 0x06;
    private const byte BinaryArray = 0x07;
    private const byte MemberReference = 0x09;
    private const byte ObjectNull = 0x0A;
    private const byte MessageEnd = 0x0B;
    private const byte BinaryLibrary = 0x0C;
    private const byte ArraySinglePrimitive = 0x0F;
    private const byte ArraySingleString = 0x11;

    /// <summary>
    /// Codes for the types of members and array elements. Primitive and primitive array must be
    /// completed by one of the two Primitive codes, which names the actual number type.
    /// </summary>
    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypeSystemClass = 3;
    private const byte BinaryTypeStringArray = 6;
    private const byte BinaryTypePrimitiveArray = 7;
    private const byte PrimitiveInt32 = 8;
    private const byte PrimitiveSingle = 11;
    private const byte ArrayTypeJagged = 1;

    private const int RootId = 1;
    private const int LibraryId = 2;

    private readonly BinaryWriter writer;
    private readonly Dictionary<string, int> writtenStrings = new(StringComparer.Ordinal);
    /// <summary>
    /// The root has id 1 and the library 2, so the first array gets 3. The counter only rises,
    /// because references find their target by id.
    /// </summary>
    private int nextId = LibraryId + 1;

    private PlayerDataWriter(Stream stream)
    {
        // The encoding writes no byte order mark and raises an exception on text that is not valid
        // Unicode, so an id is never stored altered. The stream stays open because Write owns it.
        writer = new BinaryWriter(stream, new UTF8Encoding(false, true), leaveOpen: true);
    }

    public static byte[] Write(PlayerData data)
    {
        using var stream = new MemoryStream(1024);
        using (var writer = new PlayerDataWriter(stream))
            writer.WriteRoot(data);
        return stream.ToArray();
    }

    public void Dispose() => writer.Dispose();

    private void WriteRoot(PlayerData data)
    {
        writer.Write(SerializedStreamHeader);
        writer.Write(RootId);
        // The header id, followed by the format's major and minor version, 1 and 0.
        writer.Write(-1);
        writer.Write(1);
        writer.Write(0);

        writer.Write(BinaryLibrary);
        writer.Write(LibraryId);
        // BinaryWriter puts the byte length in 7-bit groups before the UTF-8 bytes, which is also
        // the format's own string form.
        writer.Write(LibraryName);

        writer.Write(ClassWithMembersAndTypes);
        writer.Write(RootId);
        writer.Write(ClassName);
        // The member count. Names, type codes and values below must agree with it and keep the
        // same order, so a new member needs a change in each of them.
        writer.Write(11);
        foreach (var name in (ReadOnlySpan<string>)[
            "record", "crystalIds", "crystalCounts", "nonCrystalIds", "nonCrystalCounts", "knownRecipes",
            "currentAugerIndex", "currentEngineIndex", "currentPistonIndex", "inventoryItemIds", "inventoryItemEffectivnesses"])
        {
            writer.Write(name);
        }

        // One code per name, matched by position: record is a primitive, crystalIds a string
        // array, crystalCounts a primitive array, and so on.
        writer.Write((ReadOnlySpan<byte>)[
            BinaryTypePrimitive, BinaryTypeStringArray, BinaryTypePrimitiveArray, BinaryTypeStringArray, BinaryTypePrimitiveArray,
            BinaryTypeStringArray, BinaryTypePrimitive, BinaryTypePrimitive, BinaryTypePrimitive, BinaryTypeStringArray,
            BinaryTypeSystemClass]);
        // Completes the codes that need it, in member order: Single for record, Int32 for two
        // count arrays and three indexes, then the class name of the jagged array. The four string
        // arrays need nothing, so eleven members have seven entries.
        writer.Write(PrimitiveSingle);
        writer.Write(PrimitiveInt32);
        writer.Write(PrimitiveInt32);
        writer.Write(PrimitiveInt32);
        writer.Write(PrimitiveInt32);
        writer.Write(PrimitiveInt32);
        writer.Write("System.Int32[][]");
        // Ties the class to the library record, which therefore had to be written before it.
        writer.Write(LibraryId);

        // Arrays are written after the members, in the order in which the members reference them.
        var pending = new List<(int Id, object Array)>(8);
        writer.Write(data.record);
        Reference(data.crystalIds, pending);
        Reference(data.crystalCounts, pending);
        Reference(data.nonCrystalIds, pending);
        Reference(data.nonCrystalCounts, pending);
        Reference(data.knownRecipes, pending);
        writer.Write(data.currentAugerIndex);
        writer.Write(data.currentEngineIndex);
        writer.Write(data.currentPistonIndex);
        Reference(data.inventoryItemIds, pending);
        Reference(data.inventoryItemEffectivnesses, pending);

        // The list no longer grows here, since WriteJagged collects its rows in a list of its own;
        // adding to pending during this loop would raise an exception.
        foreach (var (id, array) in pending)
        {
            switch (array)
            {
                case string?[] strings:
                    WriteStrings(id, strings);
                    break;
                case int[] ints:
                    WriteInts(id, ints);
                    break;
                case int[]?[] jagged:
                    WriteJagged(id, jagged);
                    break;
            }
        }

        // Marks the end for the decoder, which would otherwise look for another record and run out
        // of data.
        writer.Write(MessageEnd);
        writer.Flush();
    }

    /// <summary>
    /// Null takes a single byte and no id. With knownRecipes null, the first four arrays get ids 3
    /// to 6, inventoryItemIds gets 7 and inventoryItemEffectivnesses 8.
    /// </summary>
    private void Reference(object? array, List<(int Id, object Array)> pending)
    {
        if (array is null)
        {
            writer.Write(ObjectNull);
            return;
        }

        var id = nextId++;
        pending.Add((id, array));
        writer.Write(MemberReference);
        writer.Write(id);
    }

    /// <summary>
    /// For the ids a, b, a this writes a string record for a, one for b and then a reference to the
    /// first. Strings from earlier arrays count too, so an id in both knownRecipes and
    /// inventoryItemIds is stored once.
    /// </summary>
    private void WriteStrings(int id, string?[] strings)
    {
        writer.Write(ArraySingleString);
        writer.Write(id);
        writer.Write(strings.Length);
        foreach (var text in strings)
        {
            if (text is null)
            {
                writer.Write(ObjectNull);
            }
            else if (writtenStrings.TryGetValue(text, out var existing))
            {
                writer.Write(MemberReference);
                writer.Write(existing);
            }
            else
            {
                var stringId = nextId++;
                writtenStrings.Add(text, stringId);
                writer.Write(BinaryObjectString);
                writer.Write(stringId);
                writer.Write(text);
            }
        }
    }

    private void WriteInts(int id, int[] ints)
    {
        writer.Write(ArraySinglePrimitive);
        writer.Write(id);
        writer.Write(ints.Length);
        // The element type stands once, and the values follow as bare four-byte numbers without
        // codes of their own.
        writer.Write(PrimitiveInt32);
        foreach (var value in ints)
            writer.Write(value);
    }

    private void WriteJagged(int id, int[]?[] jagged)
    {
        writer.Write(BinaryArray);
        writer.Write(id);
        writer.Write(ArrayTypeJagged);
        // The rank, followed by one length for that single dimension.
        writer.Write(1);
        writer.Write(jagged.Length);
        writer.Write(BinaryTypePrimitiveArray);
        writer.Write(PrimitiveInt32);
        // The outer array's elements must stand together, so the rows wait here. Three rows with a
        // null in the middle give reference, null, reference, and then two int arrays.
        var inner = new List<(int Id, int[] Array)>(jagged.Length);
        foreach (var array in jagged)
        {
            if (array is null)
            {
                writer.Write(ObjectNull);
                continue;
            }

            var innerId = nextId++;
            inner.Add((innerId, array));
            writer.Write(MemberReference);
            writer.Write(innerId);
        }

        foreach (var (innerId, array) in inner)
            WriteInts(innerId, array);
    }
}
