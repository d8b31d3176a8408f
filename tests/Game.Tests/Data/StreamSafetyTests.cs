/*
 * Checks the binary serializer from two sides: the exact bytes it writes for one small record, and
 * how it behaves on streams that are damaged or built by hand. Most tests serialize a fixture with
 * SaveBytes, alter the bytes by Rename, slicing or Mutate, and read them back through ReadSave.
 * Stream builds record sequences directly where a fixture can't supply the needed shape. A bad
 * stream has to end in SerializationFormatException; any other exception type fails the test.
 */
using System.Buffers.Binary;
using System.Text;
using OrvFramework.Runtime;

namespace Game.Tests.Data;

/// <summary>Exact bytes for a small record, and damaged or hostile streams that must end in one clear error.</summary>
public class StreamSafetyTests
{
    /// <summary>
    /// A selector goes with a root type: Save is used for PersistentData and the records inside it,
    /// Tables for ConfigurationData. Writing and reading the same data must use the same one.
    /// </summary>
    private static readonly SurrogateSelector Save = SerializationFactory.ProducePersistentDataSurrogateSelector();
    private static readonly SurrogateSelector Tables = SerializationFactory.ProduceConfigurationDataSurrogateSelector();

    private static byte[] SaveBytes(PersistentData data) => SerializationFactory.ObjectSerialze(data, Save);

    private static PersistentData ReadSave(byte[] bytes) => SerializationFactory.ObjectDeserialize<PersistentData>(bytes, Save);

    /// <summary>Replaces every length-prefixed name <paramref name="from"/> with another of the same length.</summary>
    private static byte[] Rename(byte[] bytes, string from, string to)
    {
        // The pattern is a length byte followed by the name, so "e5" is searched as 02 65 35.
        // String lengths in this format are 7-bit encoded, so one byte is a correct prefix only
        // for names of up to 127 bytes.
        byte[] find = [(byte)Encoding.UTF8.GetByteCount(from), .. Encoding.UTF8.GetBytes(from)];
        byte[] replace = [(byte)Encoding.UTF8.GetByteCount(to), .. Encoding.UTF8.GetBytes(to)];
        // Equal lengths keep every later byte at its offset, so the name is the only thing that
        // changes in the stream.
        Assert.Equal(find.Length, replace.Length);
        var copy = (byte[])bytes.Clone();
        int found = 0;
        // Each pass searches again from the start and ends only because the replacement destroys
        // the match. Passing the same name for both arguments would loop forever.
        for (int at = copy.AsSpan().IndexOf(find); at >= 0; at = copy.AsSpan().IndexOf(find))
        {
            replace.CopyTo(copy, at);
            found++;
        }

        // Without this check a name that is no longer written would leave the bytes intact, and
        // the caller would be testing an undamaged stream.
        Assert.True(found > 0, $"\"{from}\" not found");
        return copy;
    }

    [Fact]
    public void A_loan_is_written_as_exactly_these_bytes()
    {
        // Numbers are little-endian: 0C020000 00 declares library 2, and 4B says its name is 75
        // bytes long. In the class record 1E is the 30-byte class name, 08 marks an Int32 and 06 a
        // Double, so 700,000 takes the eight bytes 00000000C05C2541.
        const string expected =
            "0001000000FFFFFFFF0100000000000000" + // header: root 1, no header id, version 1.0
            "0C02000000" + "4B" + "4F72764672616D65776F726B2E52756E74696D652C2056657273696F6E3D302E302E302E302C2043756C747572653D6E65757472616C2C205075626C69634B6579546F6B656E3D6E756C6C" +
            "0501000000" + "1E" + "4F72764672616D65776F726B2E52756E74696D652E4C6F616E73496E666F" + // class OrvFramework.Runtime.LoansInfo
            "04000000" + "0131013201330134" + "00000000" + "08060808" + "02000000" + // members "1".."4": Int32, Double, Int32, Int32 in library 2
            "01000000" + "00000000C05C2541" + "1E000000" + "05000000" + // 地产贷款, 700,000, 30 days, day 5
            "0B";

        // The four constructor arguments come out in the order of members "1" to "4", so swapping
        // two fields in the serializer shows up here.
        var bytes = SerializationFactory.ObjectSerialze(new LoansInfo(LoanType.地产贷款, 700_000, 30, 5), Save);

        Assert.Equal(expected, Convert.ToHexString(bytes));
    }

    [Fact]
    public void A_save_without_beauties_loads_with_an_empty_list()
    {
        var data = DataFixtures.BusyLife();
        // No member is called "e9", so the reader sees "e5" as missing. The money comparison below
        // shows that the rest of the save was still read.
        var back = ReadSave(Rename(SaveBytes(data), "e5", "e9"));

        Assert.Empty(back.beautys);
        Assert.Equal(data.mcMoney, back.mcMoney);
    }

    [Fact]
    public void Any_other_missing_member_fails_the_whole_read()
    {
        // Only the member name differs from a good save. The message must quote the missing name,
        // which is what makes a broken save traceable.
        var e = Assert.Throws<SerializationFormatException>(() => ReadSave(Rename(SaveBytes(DataFixtures.NewLife()), "b1", "z1")));
        Assert.Contains("\"b1\"", e.Message);
    }

    [Fact]
    public void A_class_the_member_list_does_not_expect_is_refused()
    {
        // Both class names are 30 bytes long, as Rename requires. The error has to name "g2", the
        // member in which the unexpected class turned up.
        var bytes = Rename(SaveBytes(DataFixtures.NewLife()), "OrvFramework.Runtime.LoansInfo", "System.IO.FileSystemInfo.Fakes");

        var e = Assert.Throws<SerializationFormatException>(() => ReadSave(bytes));
        Assert.Contains("g2", e.Message);
    }

    /// <summary>
    /// Rows hold functions, so a stream is built only when its case runs. The 17 bytes of "header
    /// only" are one record byte plus four 4-byte integers; "no end record" drops the closing 0B;
    /// "no root object" has a root id of 0. The last two rows are well-formed streams whose enum
    /// values the reader must refuse.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> Unreadable => new()
    {
        { "zero length", () => Array.Empty<byte>() },
        { "header only", () => SaveBytes(DataFixtures.NewLife())[..17] },
        { "no end record", () => SaveBytes(DataFixtures.NewLife())[..^1] },
        { "data after the end", () => [.. SaveBytes(DataFixtures.NewLife()), 0x0B] },
        { "tables instead of a save", TableFiles.BinaryBytes },
        { "no root object", () => Convert.FromHexString("0000000000FFFFFFFF01000000000000000B") },
        { "negative feast kind", () => SerializationFactory.ObjectSerialze(new ConfigurationData { feastDatas = { new FeastData { feastType = (FeastType)(-1), content = "" } } }, Tables) },
        { "unknown build type", () => SerializationFactory.ObjectSerialze(new ConfigurationData { homeGoodsDatas = { new HomeGoodsData { BuildType = (GoodsBuildType)99, Name = "", Description = "", SpriteAspect = "", Icon = "" } } }, Tables) },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_stream_is_a_format_error(string kind, Func<byte[]> bytes)
    {
        // Built outside Assert.Throws, so an exception raised while writing the stream can't pass
        // for a refusal by the reader.
        var stream = bytes();
        Assert.Throws<SerializationFormatException>(() =>
        {
            // The wording of the row picks the reader. A new row with a damaged table needs
            // "feast" or "build type" in its name, otherwise it is read as a save and fails for
            // the wrong reason.
            if (kind.Contains("feast") || kind.Contains("build type"))
            {
                SerializationFactory.ObjectDeserialize<ConfigurationData>(stream, Tables);
            }
            else
            {
                ReadSave(stream);
            }
        });
    }

    /// <summary>A hand-made stream: header, the program's library, the given records, the end.</summary>
    private static byte[] Stream(Action<BinaryWriter> records)
    {
        // The header names object 1 as the root, so the first record a caller writes should carry
        // id 1. The library gets id 100, which class records must refer to. BinaryWriter emits
        // little-endian integers and 7-bit length prefixes, just as the format wants.
        var memory = new MemoryStream();
        var writer = new BinaryWriter(memory, Encoding.UTF8);
        writer.Write((byte)0);
        writer.Write(1);
        writer.Write(-1);
        writer.Write(1);
        writer.Write(0);
        writer.Write((byte)12);
        writer.Write(100);
        writer.Write(SurrogateSelector.LibraryName);
        records(writer);
        writer.Write((byte)11);
        return memory.ToArray();
    }

    [Fact]
    public void A_huge_run_of_nulls_does_not_allocate()
    {
        var bytes = Stream(w =>
        {
            // These 66 bytes announce 2,147,483,647 elements and then fill them with a single null
            // run (record 14). A reader that allocated from the announced length would run out of
            // memory, which is not the expected exception.
            w.Write((byte)7); // BinaryArray of buildings, int.MaxValue long
            w.Write(1);
            w.Write((byte)0);
            w.Write(1);
            w.Write(int.MaxValue);
            w.Write((byte)4);
            w.Write("OrvFramework.Runtime.RealEstateBuildState");
            w.Write(100);
            w.Write((byte)14);
            w.Write(int.MaxValue);
        });

        Assert.Throws<SerializationFormatException>(() => SerializationFactory.ObjectDeserialize<RealEstateBuildState[]>(bytes, Save));
    }

    [Fact]
    public void Deeply_nested_records_do_not_overflow_the_stack()
    {
        // Each level takes 9 bytes: record type, id and a length of 1, with the next array as its
        // only element. The closing record 10 is the null in the innermost one. A stack overflow
        // can't be caught in .NET, so a recursive reader would end the whole test run.
        const int depth = 100_000;
        var bytes = Stream(w =>
        {
            for (int i = 0; i < depth; i++)
            {
                w.Write((byte)16); // an object array holding the next one in place
                w.Write(i + 1);
                w.Write(1);
            }

            w.Write((byte)10);
        });

        Assert.Throws<SerializationFormatException>(() => SerializationFactory.ObjectDeserialize<RealEstateBuildState[]>(bytes, Save));
    }

    [Fact]
    public void A_record_that_refers_to_itself_is_refused()
    {
        var node = new ChatPersistentDataNode(1, new ChatProgressData());
        var bytes = SerializationFactory.ObjectSerialze(node, Save);
        // A reference record is the byte 9 and a 4-byte id, here object 3, the progress data.
        byte[] toProgress = [9, 3, 0, 0, 0];
        int at = bytes.AsSpan().IndexOf(toProgress);
        Assert.True(at > 0);
        // Skips the record byte and overwrites the id 3 with 1, the node itself, so the node now
        // contains a reference to its own record.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at + 1), 1);

        var e = Assert.Throws<SerializationFormatException>(() => SerializationFactory.ObjectDeserialize<ChatPersistentDataNode>(bytes, Save));
        Assert.Contains("refers to itself", e.Message);
    }

    [Fact]
    public void A_shared_record_is_read_once_and_shared()
    {
        var data = DataFixtures.BusyLife();
        // Both members now hold one list. Assert.Same compares references, so reading it back as
        // two equal lists would fail.
        data.overplusTimes = data.boughFeastTypes;

        var back = ReadSave(SaveBytes(data));

        Assert.Same(back.boughFeastTypes, back.overplusTimes);
    }

    /// <summary>
    /// Thousands of damaged copies of real streams: each either reads or fails with the one format error,
    /// never with another exception (out of range, overflow, out of memory, stack overflow).
    /// </summary>
    [Fact]
    public void Mutated_and_truncated_streams_fail_only_with_a_format_error()
    {
        // The fixed seed repeats the same mutations on each run, so a reported failure can be
        // reproduced. Changing the corpus order, a round count or the draws in Mutate shifts the
        // mutations that follow.
        var random = new Random(20250314);
        var corpus = new (byte[] Bytes, Func<byte[], object?> Read, int Rounds)[]
        {
            (SaveBytes(DataFixtures.BusyLife()), b => ReadSave(b), 3000),
            (SaveBytes(DataFixtures.NewLife()), b => ReadSave(b), 1500),
            (TableFiles.BinaryBytes(), b => SerializationFactory.ObjectDeserialize<ConfigurationData>(b, Tables), 400),
        };
        // Boundary values that land on lengths, counts and ids as well as on plain data: zero,
        // negatives, byte and 16-bit limits, and sizes too large to allocate.
        int[] extremes = [0, 1, -1, 2, 255, 256, 65_536, int.MaxValue, int.MinValue, 0x3FFFFFFF];
        var failures = new List<string>();
        int rejected = 0;
        foreach (var (original, read, rounds) in corpus)
        {
            for (int round = 0; round < rounds; round++)
            {
                byte[] bytes = Mutate(original, random, extremes, out string how);
                try
                {
                    // The result is ignored because damage to a plain value, such as an amount of
                    // money, can still give a readable save.
                    read(bytes);
                }
                catch (SerializationFormatException)
                {
                    rejected++;
                }
                catch (Exception e)
                {
                    // Failures are collected so that one run reports up to 20 of them together,
                    // each with the mutation that caused it.
                    failures.Add($"{how}: {e.GetType().Name}: {e.Message}");
                }
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
        // Guards the test itself: if Mutate stopped doing harm, or the reader accepted anything,
        // no failure would be recorded. Out of 4,900 rounds more than 1,000 must be rejected.
        Assert.True(rejected > 1000, $"only {rejected} damaged streams were rejected");
    }

    /// <summary>
    /// Works on a copy, since the same original serves all rounds of its corpus entry. The original
    /// needs at least 4 bytes for the integer case.
    /// </summary>
    private static byte[] Mutate(byte[] original, Random random, int[] extremes, out string how)
    {
        var bytes = new List<byte>(original);
        int at = random.Next(bytes.Count);
        switch (random.Next(6))
        {
            case 0:
                how = $"truncate at {at}";
                return original[..at];
            case 1:
                int flips = random.Next(1, 5);
                how = $"{flips} random bytes from {at}";
                for (int i = 0; i < flips; i++)
                {
                    bytes[random.Next(bytes.Count)] = (byte)random.Next(256);
                }

                break;
            case 2:
                int value = extremes[random.Next(extremes.Length)];
                // Moves the position back so that four bytes fit: in a stream of 100 bytes, 98
                // becomes 96.
                at = Math.Min(at, bytes.Count - 4);
                how = $"int {value} at {at}";
                // The span is the list's own storage, so the write changes the list in place. It
                // holds only while the list isn't resized.
                BinaryPrimitives.WriteInt32LittleEndian(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(bytes)[at..], value);
                break;
            case 3:
                // Limited to the bytes left, as RemoveRange throws past the end: at 95 of 100, at
                // most 5 are cut.
                int cut = Math.Min(random.Next(1, 17), bytes.Count - at);
                how = $"delete {cut} at {at}";
                bytes.RemoveRange(at, cut);
                break;
            case 4:
                var noise = new byte[random.Next(1, 17)];
                random.NextBytes(noise);
                how = $"insert {noise.Length} at {at}";
                bytes.InsertRange(at, noise);
                break;
            default:
                // Inserts up to 63 bytes of the stream a second time at another place, which can
                // repeat ids and whole records and moves what follows.
                int length = Math.Min(random.Next(1, 64), bytes.Count - at);
                int to = random.Next(bytes.Count);
                how = $"copy {length} from {at} to {to}";
                bytes.InsertRange(to, original.AsSpan(at, length).ToArray());
                break;
        }

        return bytes.ToArray();
    }
}
