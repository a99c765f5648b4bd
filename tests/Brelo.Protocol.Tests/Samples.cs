/*
 * Pairs sample records with the exact bytes they must have on the wire, written by hand so that
 * they do not depend on the encoder. All joins them into test rows, and DecodingTests also uses
 * one of the strings directly. A change to a record's layout has to be repeated in its hex string.
 * Spaces there separate fields or code units for the reader and carry no meaning.
 */
using Brelo.Protocol;

namespace Brelo.Protocol.Tests;

/// <summary>The worked records and their exact bytes.</summary>
internal static class Samples
{
    public static UserRequest SignUpFrere() => new() { RequestId = 1, Type = UserRequestType.SignUp, Nom = "Frère" };

    /// <summary>
    /// Id 1, type 0, then a count of 5 units rather than bytes: "è" is the one unit E800. The unset
    /// token still takes a zero count.
    /// </summary>
    public const string SignUpFrereHex = "01000000 00 05000000 4600 7200 E800 7200 6500 00000000";

    public static UserRequest LoginToken() => new() { RequestId = 2, Type = UserRequestType.Login, Token = "T1" };

    /// <summary>
    /// The empty name keeps its zero count in front of the token; without it, "T1" would be read as
    /// the name.
    /// </summary>
    public const string LoginTokenHex = "02000000 01 00000000 02000000 5400 3100";

    public static UserResponse EmptyUserAnswer() => new() { RequestId = 4, Success = true, UserId = 42 };

    /// <summary>
    /// The user id, 2A for 42, sits between the error and the name.
    /// </summary>
    public const string EmptyUserAnswerHex = "04000000 01 00000000 2A000000 00000000 00000000";

    public static FoyerRequest ListMine() => new() { RequestId = 5, Type = FoyerRequestType.ListMine };

    public const string ListMineHex = "05000000 02 00000000 00000000";

    public static FoyerResponse EmptyFoyerList() => new() { RequestId = 5, Success = true };

    public const string EmptyFoyerListHex = "05000000 01 00000000 00000000 00000000 00000000 00000000";

    public static FoyerResponse TwoFoyers() => new()
    {
        RequestId = 6,
        Success = true,
        Foyers = [new FoyerDto { Id = 3, Nom = "A", JoinCode = "" }, new FoyerDto { Id = -1, Nom = "", JoinCode = "Z" }],
    };

    /// <summary>
    /// The single values come first, then the count 2 and the elements in list order, each as id,
    /// name and code. The id -1 appears as FFFFFFFF.
    /// </summary>
    public const string TwoFoyersHex = "06000000 01 00000000 00000000 00000000 00000000 02000000"
        + " 03000000 01000000 4100 00000000"
        + " FFFFFFFF 00000000 01000000 5A00";

    public static TaskRequest CreateLinge() => new()
    {
        RequestId = 7,
        Type = TaskRequestType.CreateTask,
        FoyerId = 3,
        NewPoints = 10,
        Nom = "Linge",
    };

    /// <summary>
    /// After type 5 come household 3, the unset task and event ids as zeros, and 0A for 10 points.
    /// The offset is last, behind the name.
    /// </summary>
    public const string CreateLingeHex = "07000000 05 03000000 00000000 00000000 0A000000 05000000 4C00 6900 6E00 6700 6500 00000000";

    public static TaskResponse HistoryPage() => new()
    {
        RequestId = 9,
        Success = true,
        HasMore = true,
        Events =
        [
            new TaskEventDto
            {
                Id = 12,
                TaskId = 3,
                UtilisateurNom = "Frère",
                TaskNom = "Linge",
                TaskPoints = 10,
                FaitLeUnix = 0x6553F100,
            },
        ],
    };

    /// <summary>
    /// The flag 01 for HasMore stands before the list counts: no task, one event, no statistics.
    /// The event's time takes eight bytes, so 0x6553F100 is written as 00F15365 and four zero
    /// bytes.
    /// </summary>
    public const string HistoryPageHex = "09000000 01 00000000 00000000 00000000 01 00000000 01000000"
        + " 0C000000 03000000 05000000 4600 7200 E800 7200 6500 05000000 4C00 6900 6E00 6700 6500"
        + " 0A000000 00F1536500000000 00000000";

    public static TaskResponse EmptyTaskAnswer() => new();

    public const string EmptyTaskAnswerHex = "00000000 00 00000000 00000000 00000000 00 00000000 00000000 00000000";

    /// <summary>Distinct values in every single-value field, one element in every list.</summary>
    public static TaskResponse FullTaskAnswer() => new()
    {
        RequestId = 0xA1B2C3D4,
        Success = true,
        Error = "e",
        Tasks = [new TaskDto { Id = 5, Nom = "t", Points = 6 }],
        ResultTaskId = 0x11111111,
        ResultPoints = 0x22222222,
        Events = [new TaskEventDto { Id = 7, TaskId = 8, UtilisateurNom = "", TaskNom = "", TaskPoints = 9, FaitLeUnix = -1 }],
        HasMore = true,
        Stats = [new FoyerStatEntryDto { UtilisateurId = 1, UtilisateurNom = "u", TaskId = 2, TaskNom = "", Count = 3, Points = 4 }],
    };

    /// <summary>
    /// The wire order differs from the initializer: both result values and HasMore precede the
    /// three lists. As the single values differ from each other, two swapped fields would change
    /// the bytes. The time -1 fills eight bytes with FF.
    /// </summary>
    public const string FullTaskAnswerHex = "D4C3B2A1 01 01000000 6500 11111111 22222222 01"
        + " 01000000 05000000 01000000 7400 06000000"
        + " 01000000 07000000 08000000 00000000 00000000 09000000 FFFFFFFFFFFFFFFF"
        + " 01000000 01000000 01000000 7500 02000000 00000000 03000000 04000000";

    /// <summary>
    /// The first column becomes the failure message in some tests, so it should say what is special
    /// about the sample. A row added here runs through all the tests that use the worked records.
    /// </summary>
    public static TheoryData<string, INetworkPayload, string> All() => new()
    {
        { "sign-up with a name, empty token", SignUpFrere(), SignUpFrereHex },
        { "login: empty name before the token", LoginToken(), LoginTokenHex },
        { "21-byte user answer", EmptyUserAnswer(), EmptyUserAnswerHex },
        { "list-mine request", ListMine(), ListMineHex },
        { "empty household list", EmptyFoyerList(), EmptyFoyerListHex },
        { "two households in order", TwoFoyers(), TwoFoyersHex },
        { "create-task request", CreateLinge(), CreateLingeHex },
        { "78-byte history answer", HistoryPage(), HistoryPageHex },
        { "30-byte task answer", EmptyTaskAnswer(), EmptyTaskAnswerHex },
        { "task answer: single values before the lists", FullTaskAnswer(), FullTaskAnswerHex },
    };
}
