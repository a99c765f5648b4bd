/*
 * Lays a request or an answer out as one unbroken run of fields: numbers little-endian, flags as
 * one byte, text as a character count and its UTF-16 units, lists as an entry count and the
 * entries. Nothing in the bytes names a field, so a reader must take the fields in the exact order
 * its writer put them. A running offset carries the position along: WriteText returns the next
 * one, ReadText moves the caller's by reference. Writers start at zero and return the total
 * length, which tells the caller how much of its span is filled.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Brelo.Protocol;

namespace Brelo.Benchmarks;

/// <summary>
/// The same bytes as the records' own encoding, written and read by hand with BinaryPrimitives on a span:
/// no bounds beyond the span's own, no growth, nothing shared. The yardstick for the record code.
/// </summary>
public static class HandCodec
{
    /// <summary>
    /// The id takes bytes 0 to 3 and the type byte 4, so text starts at 5. With an empty Nom and a
    /// 20-character Token the result is 5 + 4 + 44 = 53.
    /// </summary>
    public static int Write(Span<byte> span, UserRequest request)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(span, request.RequestId);
        span[4] = (byte)request.Type;
        var at = WriteText(span, 5, request.Nom);
        return WriteText(span, at, request.Token);
    }

    public static UserRequest ReadUserRequest(ReadOnlySpan<byte> span)
    {
        var request = new UserRequest();
        request.RequestId = BinaryPrimitives.ReadUInt32LittleEndian(span);
        request.Type = (UserRequestType)span[4];
        var at = 5;
        request.Nom = ReadText(span, ref at);
        request.Token = ReadText(span, ref at);
        return request;
    }

    public static int Write(Span<byte> span, TaskResponse response)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(span, response.RequestId);
        span[4] = response.Success ? (byte)1 : (byte)0;
        var at = WriteText(span, 5, response.Error);
        // After the error text come nine fixed bytes: an int at the offset, an int 4 further and
        // the flag 8 further. The offset moves once for all three, so a new field here changes
        // both these additions and the step of 9.
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], response.ResultTaskId);
        BinaryPrimitives.WriteInt32LittleEndian(span[(at + 4)..], response.ResultPoints);
        span[at + 8] = response.HasMore ? (byte)1 : (byte)0;
        at += 9;

        BinaryPrimitives.WriteInt32LittleEndian(span[at..], response.Tasks.Count);
        at += 4;
        foreach (var task in response.Tasks)
        {
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], task.Id);
            at = WriteText(span, at + 4, task.Nom);
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], task.Points);
            at += 4;
        }

        BinaryPrimitives.WriteInt32LittleEndian(span[at..], response.Events.Count);
        at += 4;
        foreach (var evt in response.Events)
        {
            // An event takes 28 bytes plus two per character: 8 for the two ids, 4 for each text's
            // count, 12 for the points and the 64-bit time. Camille with Vaisselle gives 28 + 32 =
            // 60.
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], evt.Id);
            BinaryPrimitives.WriteInt32LittleEndian(span[(at + 4)..], evt.TaskId);
            at = WriteText(span, at + 8, evt.UtilisateurNom);
            at = WriteText(span, at, evt.TaskNom);
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], evt.TaskPoints);
            BinaryPrimitives.WriteInt64LittleEndian(span[(at + 4)..], evt.FaitLeUnix);
            at += 12;
        }

        BinaryPrimitives.WriteInt32LittleEndian(span[at..], response.Stats.Count);
        at += 4;
        foreach (var stat in response.Stats)
        {
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], stat.UtilisateurId);
            at = WriteText(span, at + 4, stat.UtilisateurNom);
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], stat.TaskId);
            at = WriteText(span, at + 4, stat.TaskNom);
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], stat.Count);
            BinaryPrimitives.WriteInt32LittleEndian(span[(at + 4)..], stat.Points);
            at += 8;
        }
        return at;
    }

    /// <summary>
    /// Takes the fields in the order of the matching Write and adds entries to the lists a new
    /// TaskResponse already holds. ReadText starts at the offset it is given, so a number before a
    /// text has to be stepped over first.
    /// </summary>
    public static TaskResponse ReadTaskResponse(ReadOnlySpan<byte> span)
    {
        var response = new TaskResponse();
        response.RequestId = BinaryPrimitives.ReadUInt32LittleEndian(span);
        response.Success = span[4] != 0;
        var at = 5;
        response.Error = ReadText(span, ref at);
        response.ResultTaskId = BinaryPrimitives.ReadInt32LittleEndian(span[at..]);
        response.ResultPoints = BinaryPrimitives.ReadInt32LittleEndian(span[(at + 4)..]);
        response.HasMore = span[at + 8] != 0;
        at += 9;

        var count = BinaryPrimitives.ReadInt32LittleEndian(span[at..]);
        at += 4;
        for (var i = 0; i < count; i++)
        {
            var task = new TaskDto();
            task.Id = BinaryPrimitives.ReadInt32LittleEndian(span[at..]);
            at += 4;
            task.Nom = ReadText(span, ref at);
            task.Points = BinaryPrimitives.ReadInt32LittleEndian(span[at..]);
            at += 4;
            response.Tasks.Add(task);
        }

        count = BinaryPrimitives.ReadInt32LittleEndian(span[at..]);
        at += 4;
        for (var i = 0; i < count; i++)
        {
            var evt = new TaskEventDto();
            evt.Id = BinaryPrimitives.ReadInt32LittleEndian(span[at..]);
            evt.TaskId = BinaryPrimitives.ReadInt32LittleEndian(span[(at + 4)..]);
            at += 8;
            evt.UtilisateurNom = ReadText(span, ref at);
            evt.TaskNom = ReadText(span, ref at);
            evt.TaskPoints = BinaryPrimitives.ReadInt32LittleEndian(span[at..]);
            evt.FaitLeUnix = BinaryPrimitives.ReadInt64LittleEndian(span[(at + 4)..]);
            at += 12;
            response.Events.Add(evt);
        }

        count = BinaryPrimitives.ReadInt32LittleEndian(span[at..]);
        at += 4;
        for (var i = 0; i < count; i++)
        {
            var stat = new FoyerStatEntryDto();
            stat.UtilisateurId = BinaryPrimitives.ReadInt32LittleEndian(span[at..]);
            at += 4;
            stat.UtilisateurNom = ReadText(span, ref at);
            stat.TaskId = BinaryPrimitives.ReadInt32LittleEndian(span[at..]);
            at += 4;
            stat.TaskNom = ReadText(span, ref at);
            stat.Count = BinaryPrimitives.ReadInt32LittleEndian(span[at..]);
            stat.Points = BinaryPrimitives.ReadInt32LittleEndian(span[(at + 4)..]);
            at += 8;
            response.Stats.Add(stat);
        }
        return response;
    }

    /// <summary>
    /// Writes the count and the characters at the given offset and returns the offset after them:
    /// Léa at 5 puts 3 in bytes 5 to 8, six bytes from 9 on, and returns 15.
    /// </summary>
    private static int WriteText(Span<byte> span, int at, string text)
    {
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], text.Length);
        // The characters are copied as they lie in memory, without an encoder, so their byte order
        // is the machine's own, unlike that of the numbers.
        MemoryMarshal.AsBytes(text.AsSpan()).CopyTo(span[(at + 4)..]);
        return at + 4 + (text.Length * 2);
    }

    /// <summary>
    /// Copies the text into a new string, so the result does not depend on the span, and leaves the
    /// offset on the first byte after it for the next field.
    /// </summary>
    private static string ReadText(ReadOnlySpan<byte> span, ref int at)
    {
        var count = BinaryPrimitives.ReadInt32LittleEndian(span[at..]);
        var text = count == 0 ? string.Empty : new string(MemoryMarshal.Cast<byte, char>(span.Slice(at + 4, count * 2)));
        at += 4 + (count * 2);
        return text;
    }
}
