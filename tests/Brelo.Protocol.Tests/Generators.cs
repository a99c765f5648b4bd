/*
 * Builds the random inputs for the generated tests: valid records of each request and response
 * kind, and damaged messages made from them. Small generators for texts and list elements feed the
 * record generators, which AnyRecord merges and HostileMessage then encodes and corrupts. Static
 * fields are initialized in the order they are written, so a generator must stand below those it
 * uses; moved above them, it would be built from null.
 */
using Brelo.Protocol;
using CsCheck;

namespace Brelo.Protocol.Tests;

/// <summary>Random records of every kind, texts drawn from all UTF-16 code units (unpaired surrogates included).</summary>
internal static class Generators
{
    /// <summary>
    /// Three draws in four give 0 to 12 arbitrary code units and the fourth is empty, so zero
    /// counts turn up often next to filled texts.
    /// </summary>
    public static readonly Gen<string> Text = Gen.Frequency(
        (3, Gen.Char.Array[0, 12].Select(units => new string(units))),
        (1, Gen.Const(string.Empty)));

    /// <summary>
    /// The type comes from the whole byte range, so values without an enum name must survive the
    /// round trip too.
    /// </summary>
    public static readonly Gen<UserRequest> UserRequest =
        Gen.Select(Gen.UInt, Gen.Byte, Text, Text, (id, type, nom, token) =>
            new UserRequest { RequestId = id, Type = (UserRequestType)type, Nom = nom, Token = token });

    public static readonly Gen<UserResponse> UserResponse =
        Gen.Select(Gen.UInt, Gen.Bool, Text, Gen.Int, Text, Text, (id, ok, error, userId, nom, token) =>
            new UserResponse { RequestId = id, Success = ok, Error = error, UserId = userId, Nom = nom, Token = token });

    public static readonly Gen<FoyerRequest> FoyerRequest =
        Gen.Select(Gen.UInt, Gen.Byte, Text, Text, (id, type, nom, code) =>
            new FoyerRequest { RequestId = id, Type = (FoyerRequestType)type, Nom = nom, JoinCode = code });

    /// <summary>
    /// Used as a list element inside FoyerResponse and not as a message of its own, which is why it
    /// is missing from AnyRecord.
    /// </summary>
    private static readonly Gen<FoyerDto> Foyer =
        Gen.Select(Gen.Int, Text, Text, (id, nom, code) => new FoyerDto { Id = id, Nom = nom, JoinCode = code });

    /// <summary>
    /// Between 0 and 6 households, so the empty list is covered as well; ids may be negative.
    /// </summary>
    public static readonly Gen<FoyerResponse> FoyerResponse =
        Gen.Select(Gen.UInt, Gen.Bool, Text, Gen.Int, Text, Text, Foyer.List[0, 6], (id, ok, error, foyerId, nom, code, foyers) =>
            new FoyerResponse { RequestId = id, Success = ok, Error = error, FoyerId = foyerId, Nom = nom, JoinCode = code, Foyers = foyers });

    public static readonly Gen<TaskRequest> TaskRequest =
        Gen.Select(Gen.UInt, Gen.Byte, Gen.Int, Gen.Int, Gen.Int, Gen.Int, Text, Gen.Int, (id, type, foyerId, taskId, eventId, points, nom, offset) =>
            new TaskRequest
            {
                RequestId = id,
                Type = (TaskRequestType)type,
                FoyerId = foyerId,
                TaskId = taskId,
                EventId = eventId,
                NewPoints = points,
                Nom = nom,
                Offset = offset,
            });

    private static readonly Gen<TaskDto> Task =
        Gen.Select(Gen.Int, Text, Gen.Int, (id, nom, points) => new TaskDto { Id = id, Nom = nom, Points = points });

    private static readonly Gen<TaskEventDto> Event =
        Gen.Select(Gen.Int, Gen.Int, Text, Text, Gen.Int, Gen.Long, (id, taskId, user, task, points, at) =>
            new TaskEventDto { Id = id, TaskId = taskId, UtilisateurNom = user, TaskNom = task, TaskPoints = points, FaitLeUnix = at });

    private static readonly Gen<FoyerStatEntryDto> Stat =
        Gen.Select(Gen.Int, Text, Gen.Int, Text, Gen.Int, Gen.Int, (userId, user, taskId, task, count, points) =>
            new FoyerStatEntryDto { UtilisateurId = userId, UtilisateurNom = user, TaskId = taskId, TaskNom = task, Count = count, Points = points });

    /// <summary>
    /// The parameters follow the order of the generators above, not that of the initializer.
    /// Several neighbours share a type, so swapping two of them would still compile and only mix up
    /// the drawn values.
    /// </summary>
    public static readonly Gen<TaskResponse> TaskResponse =
        Gen.Select(Gen.UInt, Gen.Bool, Text, Gen.Int, Gen.Int, Gen.Bool, Task.List[0, 5], Event.List[0, 5], Stat.List[0, 5],
            (id, ok, error, resultTask, resultPoints, more, tasks, events, stats) => new TaskResponse
            {
                RequestId = id,
                Success = ok,
                Error = error,
                ResultTaskId = resultTask,
                ResultPoints = resultPoints,
                HasMore = more,
                Tasks = tasks,
                Events = events,
                Stats = stats,
            });

    /// <summary>
    /// Each generator is cast to the shared interface because Gen&lt;T&gt; is not covariant. The
    /// names before Select mean the fields above, not the record types they are named after.
    /// </summary>
    public static readonly Gen<INetworkPayload> AnyRecord = Gen.OneOf<INetworkPayload>(
        UserRequest.Select(r => (INetworkPayload)r),
        UserResponse.Select(r => (INetworkPayload)r),
        FoyerRequest.Select(r => (INetworkPayload)r),
        FoyerResponse.Select(r => (INetworkPayload)r),
        TaskRequest.Select(r => (INetworkPayload)r),
        TaskResponse.Select(r => (INetworkPayload)r));

    /// <summary>
    /// Hostile messages: random bytes, and valid encodings cut short and with a few bytes overwritten
    /// (which is how large counts and impossible lengths land in otherwise plausible records).
    /// </summary>
    public static readonly Gen<byte[]> HostileMessage = Gen.Frequency(
        (1, Gen.Byte.Array[0, 96]),
        (3, Gen.Select(AnyRecord, Gen.Int[0, 4096], Gen.Int[0, 4096], Gen.Byte.Array[0, 6], (record, cut, at, patch) =>
        {
            var bytes = Wire.Encode(record);
            // The remainder below would divide by zero on an empty encoding.
            if (bytes.Length > 0)
            {
                // Brings any drawn number into the message: with 13 bytes, 25 becomes offset 12.
                var offset = at % bytes.Length;
                // The patch is clipped at the end of the message: at offset 12 of 13, a patch of
                // six bytes writes one. The length therefore stays unchanged here.
                patch.AsSpan(0, Math.Min(patch.Length, bytes.Length - offset)).CopyTo(bytes.AsSpan(offset));
            }
            // For 13 bytes the remainder runs from 0 to 20. Values from 13 up keep the whole
            // message, so some damaged records arrive at full length and others are cut short.
            return bytes[..Math.Min(bytes.Length, cut % (bytes.Length + 8))];
        })));
}
