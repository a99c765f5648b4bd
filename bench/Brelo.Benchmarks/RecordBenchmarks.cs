/*
 * Measures the records' encoding against HandCodec in four categories, each with a hand-written
 * baseline, so that ratios are taken within a category. Setup encodes both sample messages through
 * the records and compares them with the hand-written bytes; the read benchmarks then decode those
 * arrays, so they depend on Setup having run. Each benchmark returns a length or a decoded object,
 * which keeps the work from being removed as unused.
 */
using System.Buffers;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Brelo.Protocol;

namespace Brelo.Benchmarks;

/// <summary>
/// Writing and reading a sign-in request (53 bytes) and a history answer carrying 50 events, by the records and by
/// the hand-written baseline. Both writers take their buffer from the shared array pool, as a send does.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class RecordBenchmarks
{
    private const int UserMax = 2048;
    private const int TaskMax = 8192;
    /// <summary>
    /// Room for the whole history: with an empty Error it takes 30 bytes of fixed fields and
    /// counts, 50 × 28 for the events and 1,276 for their names, 2,706 in all.
    /// </summary>
    private const int TaskCapacity = 4096;

    private readonly UserRequest login = new() { RequestId = 17, Type = UserRequestType.Login, Token = "k3J9-a8Qx-77Lm-Zp2W-" };
    private readonly TaskResponse history = MakeHistory();
    private byte[] loginBytes = [];
    private byte[] historyBytes = [];

    [GlobalSetup]
    public void Setup()
    {
        loginBytes = Encode(login, UserMax);
        historyBytes = Encode(history, TaskMax);
        // One scratch array serves both checks, as the first comparison is finished before the
        // second write. Slicing by the returned length makes a difference in size fail as well as
        // one in content.
        var hand = new byte[TaskMax];
        if (!hand.AsSpan(0, HandCodec.Write(hand, history)).SequenceEqual(historyBytes)
            || !hand.AsSpan(0, HandCodec.Write(hand, login)).SequenceEqual(loginBytes))
        {
            throw new InvalidOperationException("Le codage de référence diffère de celui des enregistrements.");
        }
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Write UserRequest")]
    public int WriteUserRequestByHand()
    {
        // Rent may hand out a longer array than asked for and does not clear it, so only the
        // returned length says what was written.
        var buffer = ArrayPool<byte>.Shared.Rent(256);
        var length = HandCodec.Write(buffer, login);
        ArrayPool<byte>.Shared.Return(buffer);
        return length;
    }

    [Benchmark, BenchmarkCategory("Write UserRequest")]
    public int WriteUserRequest()
    {
        using var writer = new PayloadWriter(256, UserMax);
        login.WriteTo(writer);
        return writer.Length;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Read UserRequest")]
    public UserRequest ReadUserRequestByHand() => HandCodec.ReadUserRequest(loginBytes);

    [Benchmark, BenchmarkCategory("Read UserRequest")]
    public UserRequest ReadUserRequest()
    {
        var reader = new PayloadReader(loginBytes);
        return UserRequest.ReadFrom(ref reader);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Write TaskResponse 50 events")]
    public int WriteTaskResponseByHand()
    {
        var buffer = ArrayPool<byte>.Shared.Rent(TaskCapacity);
        var length = HandCodec.Write(buffer, history);
        ArrayPool<byte>.Shared.Return(buffer);
        return length;
    }

    [Benchmark, BenchmarkCategory("Write TaskResponse 50 events")]
    public int WriteTaskResponse()
    {
        using var writer = new PayloadWriter(TaskCapacity, TaskMax);
        history.WriteTo(writer);
        return writer.Length;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Read TaskResponse 50 events")]
    public TaskResponse ReadTaskResponseByHand() => HandCodec.ReadTaskResponse(historyBytes);

    [Benchmark, BenchmarkCategory("Read TaskResponse 50 events")]
    public TaskResponse ReadTaskResponse()
    {
        var reader = new PayloadReader(historyBytes);
        return TaskResponse.ReadFrom(ref reader);
    }

    private static byte[] Encode(INetworkPayload record, int max)
    {
        using var writer = new PayloadWriter(256, max);
        record.WriteTo(writer);
        // Copied out while the writer is still open: its buffer comes from the shared pool and
        // must not be used once the writer is disposed.
        return writer.WrittenSpan.ToArray();
    }

    private static TaskResponse MakeHistory()
    {
        var response = new TaskResponse { RequestId = 9, Success = true, HasMore = true };
        string[] members = ["Camille", "Frère", "Léa", "Noé"];
        string[] tasks = ["Vaisselle", "Linge", "Poubelles", "Aspirateur"];
        // Both name arrays have four entries, so a member goes with the same task throughout: i =
        // 5 gives id 1005, task 1, Frère, Linge, 7 points, five hours after the first event.
        for (var i = 0; i < 50; i++)
        {
            response.Events.Add(new TaskEventDto
            {
                Id = 1000 + i,
                TaskId = i % tasks.Length,
                UtilisateurNom = members[i % members.Length],
                TaskNom = tasks[i % tasks.Length],
                TaskPoints = 5 + (i % 3),
                FaitLeUnix = 1_700_000_000 + (i * 3600),
            });
        }
        return response;
    }
}
