/*
 * Turns the bytes of a save file into a PlayerData and checks them in stages. Read tests size and
 * header, decodes the stream into records, compares the root's class name and refuses record kinds
 * a profile has no use for. ReadRoot then fetches the members by name through Strings, Ints and
 * Jagged, which check type and length before they build an array. Decoding errors are gathered
 * into InvalidDataException, so callers need not know the decoder's own exceptions.
 */
using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Quorvex.Persistent;

/// <summary>
/// Reads a <see cref="PlayerData"/> from an MS-NRBF stream with the safe decoder, which never creates
/// types from the file. Only the root class and string, int and jagged int arrays are understood.
/// </summary>
internal static class PlayerDataReader
{
    /// <summary>A profile is a few kilobytes; anything far larger is not one of ours.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Bound on every declared array length, checked before an array is materialised.</summary>
    public const int MaxArrayLength = 4096;

    /// <summary>None when the root is another class; <see cref="InvalidDataException"/> when the bytes cannot be read.</summary>
    public static PlayerData? Read(ReadOnlySpan<byte> bytes)
    {
        // Comes first, so an oversized file is neither copied nor decoded. Exactly 1048576 bytes
        // still pass.
        if (bytes.Length > MaxFileBytes)
            throw new InvalidDataException($"The file is {bytes.Length} bytes, more than a profile can be.");
        // Looks only at the start of the data; empty input ends here too.
        if (!NrbfDecoder.StartsWithPayloadHeader(bytes))
            throw new InvalidDataException("The file is not an MS-NRBF stream.");

        // The decoder reports damage with several exception types, some only when a value is read,
        // so every read happens inside this one try.
        try
        {
            using var stream = new MemoryStream(bytes.ToArray(), writable: false);
            var root = NrbfDecoder.Decode(stream, out var records, options: null, leaveOpen: false);
            // Tested before the record check, so a readable stream of another class gives null and
            // not an exception about its records. Only the type name is compared, not the library.
            if (root is not ClassRecord rootClass || rootClass.TypeName.FullName != PlayerDataWriter.ClassName)
                return null;
            // Goes through the decoder's record map and not just the members, so an extra object
            // that no member refers to is refused as well.
            foreach (var record in records.Values)
            {
                if (!IsUnderstood(record, rootClass))
                    throw new InvalidDataException($"The file holds a record the profile does not use ({record.RecordType}, {TypeNameOf(record)}).");
            }

            return ReadRoot(rootClass);
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            throw new InvalidDataException("The file is damaged: " + e.Message, e);
        }
    }

    /// <summary>
    /// InvalidDataException is not listed and derives from none of these types, so the exceptions
    /// this class throws itself leave Read with their own message, not wrapped again.
    /// </summary>
    private static bool IsUnreadable(Exception e) =>
        e is SerializationException or EndOfStreamException or DecoderFallbackException or NotSupportedException
            or InvalidOperationException or KeyNotFoundException or InvalidCastException or IOException
            or OverflowException or ArgumentException or FormatException;

    private static bool IsUnderstood(SerializationRecord record, ClassRecord root)
    {
        if (ReferenceEquals(record, root))
            return true;
        // The order matters: string and int arrays are ArrayRecords too, and the third arm would
        // refuse them for not being int[][]. The first arm refuses any class object besides the
        // root.
        return record switch
        {
            ClassRecord => false,
            SZArrayRecord<string> or SZArrayRecord<int> => true,
            ArrayRecord array => array.TypeNameMatches(typeof(int[][])),
            PrimitiveTypeRecord<string> => true,
            _ => record.RecordType is SerializationRecordType.BinaryLibrary,
        };
    }

    private static string TypeNameOf(SerializationRecord record)
    {
        // Serves only the error message. Reading a type name can itself fail, and that must not
        // hide the reason for the refusal.
        try
        {
            return record.TypeName.FullName;
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            return "?";
        }
    }

    /// <summary>
    /// Every member except knownRecipes is required. HasMember is asked first because
    /// GetArrayRecord raises an exception for an absent member; the null test covers a member that
    /// is present but stored as null.
    /// </summary>
    private static PlayerData ReadRoot(ClassRecord root) => new()
    {
        record = root.GetSingle("record"),
        crystalIds = Strings(root, "crystalIds"),
        crystalCounts = Ints(root, "crystalCounts"),
        nonCrystalIds = Strings(root, "nonCrystalIds"),
        nonCrystalCounts = Ints(root, "nonCrystalCounts"),
        knownRecipes = root.HasMember("knownRecipes") && root.GetArrayRecord("knownRecipes") is not null
            ? Strings(root, "knownRecipes")
            : null,
        currentAugerIndex = root.GetInt32("currentAugerIndex"),
        currentEngineIndex = root.GetInt32("currentEngineIndex"),
        currentPistonIndex = root.GetInt32("currentPistonIndex"),
        inventoryItemIds = Strings(root, "inventoryItemIds"),
        inventoryItemEffectivnesses = Jagged(root, "inventoryItemEffectivnesses"),
    };

    private static string[] Strings(ClassRecord root, string member)
    {
        var array = Required<SZArrayRecord<string>>(root, member);
        CheckLength(array.Length, member);
        // A null element raises an exception, so a loaded id array contains no nulls.
        return array.GetArray(allowNulls: false)!;
    }

    private static int[] Ints(ClassRecord root, string member)
    {
        var array = Required<SZArrayRecord<int>>(root, member);
        CheckLength(array.Length, member);
        return array.GetArray();
    }

    private static int[][] Jagged(ClassRecord root, string member)
    {
        var array = Required<ArrayRecord>(root, member);
        // Required has only established that this is some array, so rank and type are settled
        // before Lengths[0] is used.
        if (array.Rank != 1 || !array.TypeNameMatches(typeof(int[][])))
            throw new InvalidDataException($"{member} is not an array of int arrays.");
        CheckLength(array.Lengths[0], member);
        // The elements come back as records, not as int arrays, so each row is converted in the
        // loop below.
        var inner = array.GetArray(typeof(int[][]), allowNulls: false);
        var result = new int[inner.Length][];
        for (var i = 0; i < inner.Length; i++)
        {
            var item = inner.GetValue(i) as SZArrayRecord<int>
                ?? throw new InvalidDataException($"{member}[{i}] is not an int array.");
            // The limit applies to each row as well as to the number of rows.
            CheckLength(item.Length, member);
            result[i] = item.GetArray();
        }

        return result;
    }

    /// <summary>
    /// Tells two failures apart: a member stored as null is reported as missing, an array of
    /// another kind as having the wrong type. A member absent from the class already fails inside
    /// GetArrayRecord.
    /// </summary>
    private static T Required<T>(ClassRecord root, string member)
        where T : SerializationRecord
    {
        var array = root.GetArrayRecord(member) ?? throw new InvalidDataException($"{member} is missing.");
        return array as T ?? throw new InvalidDataException($"{member} has the wrong type.");
    }

    private static void CheckLength(int length, string member)
    {
        // Zero is allowed, so empty arrays load; 4096 passes and 4097 does not.
        if (length < 0 || length > MaxArrayLength)
            throw new InvalidDataException($"{member} declares {length} elements.");
    }
}
