/*
 * Writes one encoded file per record type, giving the fuzzer inputs that already decode. `Write`
 * has each record serialise itself through `WriteTo` and names the file after its runtime type, so
 * `UserRequest.bin` matches the `UserRequest` key in `Decoders.All`. A decoder added there needs a
 * record here to get a seed.
 */
using Brelo.Protocol;

namespace Brelo.Fuzz;

/// <summary>Starting inputs: a small valid encoding of each record, with texts and list elements.</summary>
public static class Seeds
{
    public static void Write(string directory)
    {
        Directory.CreateDirectory(directory);
        // Values mix accented and empty texts, and the two-element `Foyers` list makes its decoder
        // read past a first element.
        INetworkPayload[] records =
        [
            new UserRequest { RequestId = 1, Type = UserRequestType.Login, Nom = "Frère", Token = "abc" },
            new UserResponse { RequestId = 2, Success = true, UserId = 4, Nom = "Léa", Token = "t" },
            new FoyerRequest { RequestId = 3, Type = FoyerRequestType.Join, JoinCode = "K2" },
            new FoyerResponse
            {
                RequestId = 4,
                Success = true,
                Foyers = [new FoyerDto { Id = 1, Nom = "Coloc", JoinCode = "AB" }, new FoyerDto { Id = 2, Nom = "", JoinCode = "" }],
            },
            new TaskRequest { RequestId = 5, Type = TaskRequestType.CreateTask, FoyerId = 3, NewPoints = 10, Nom = "Linge" },
            new TaskResponse
            {
                RequestId = 6,
                Success = true,
                Error = "e",
                HasMore = true,
                Tasks = [new TaskDto { Id = 1, Nom = "Linge", Points = 10 }],
                Events = [new TaskEventDto { Id = 12, TaskId = 3, UtilisateurNom = "Frère", TaskNom = "Linge", TaskPoints = 10, FaitLeUnix = 1_700_000_000 }],
                Stats = [new FoyerStatEntryDto { UtilisateurId = 1, UtilisateurNom = "Léa", TaskId = 3, TaskNom = "Linge", Count = 2, Points = 10 }],
            },
        ];
        foreach (var record in records)
        {
            // A fresh writer per record keeps `WrittenSpan` to that record alone, as each decoder
            // reads from the start of its input.
            using var writer = new PayloadWriter(64, 8192);
            record.WriteTo(writer);
            File.WriteAllBytes(Path.Combine(directory, record.GetType().Name + ".bin"), writer.WrittenSpan.ToArray());
        }
    }
}
