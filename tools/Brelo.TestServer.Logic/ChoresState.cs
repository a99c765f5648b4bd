using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Brelo.Protocol;

namespace Brelo.TestServer.Logic;

/// <summary>
/// The test server's data, in memory and shared by every connection: users, households and their members, tasks
/// and their completions. Lookups go through concurrent maps and each household has its own lock, so connections may
/// call it from any thread and a busy household never makes another one wait. Household and task operations answer
/// only for a signed-in user, and only about that user's households.
/// </summary>
public sealed partial class ChoresState
{
    /// <summary>Events per history page.</summary>
    public const int HistoryPageSize = 10;

    /// <summary>Longest accepted name, in UTF-16 code units.</summary>
    public const int MaxNameLength = 100;

    /// <summary>
    /// Both bounds are accepted: 0 and 1000 pass, -1 and 1001 are refused.
    /// </summary>
    public const int MinPoints = 0;
    public const int MaxPoints = 1000;

    /// <summary>
    /// With the 32 characters below, 6 positions give 32^6 = 1,073,741,824 codes, so CreateFoyer
    /// seldom has to draw twice.
    /// </summary>
    private const int JoinCodeLength = 6;

    // No 0/O or 1/I: codes are read aloud and typed by hand.
    private const string JoinCodeAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    private readonly ConcurrentDictionary<int, ChoresUser> users = new();
    private readonly ConcurrentDictionary<string, ChoresUser> usersByTokenHash = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<int, ChoresHousehold> households = new();
    private readonly ConcurrentDictionary<string, ChoresHousehold> householdsByCode = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<int, ChoresTask> tasks = new();
    private int lastUserId;
    private int lastHouseholdId;
    private int lastTaskId;
    private int lastEventId;
    private long eventsRead;

    public ChoresState(TimeProvider? time = null)
    {
        Time = time ?? TimeProvider.System;
    }

    /// <summary>The clock that dates completions and paces join attempts.</summary>
    public TimeProvider Time { get; }

    /// <summary>How many stored completions the answers have read so far (what a history page costs).</summary>
    internal long EventsRead => Interlocked.Read(ref eventsRead);

    /// <summary>Creates a user with a fresh random token.</summary>
    public UserResponse SignUp(string nom)
    {
        var response = new UserResponse();
        if (!TryName(nom, out var name, out var error))
        {
            response.Error = error;
            return response;
        }
        var token = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        var user = new ChoresUser(Interlocked.Increment(ref lastUserId), name, HashToken(token));
        users[user.Id] = user;
        usersByTokenHash[user.TokenHash] = user;
        response.Success = true;
        response.UserId = user.Id;
        response.Nom = user.Nom;
        response.Token = token;
        return response;
    }

    /// <summary>Finds the user of a token.</summary>
    public UserResponse Login(string token)
    {
        var response = new UserResponse();
        if (!usersByTokenHash.TryGetValue(HashToken(token), out var user))
        {
            response.Error = ChoresErrors.UnknownToken;
            return response;
        }
        response.Success = true;
        response.UserId = user.Id;
        response.Nom = user.Nom;
        response.Token = token;
        return response;
    }

    /// <summary>Creates a household with a unique join code; its creator is its first member.</summary>
    public FoyerResponse CreateFoyer(int? userId, string nom)
    {
        var response = new FoyerResponse();
        if (!TryName(nom, out var name, out var error))
        {
            response.Error = error;
            return response;
        }
        if (!TryUser(userId, response, out var user))
        {
            return response;
        }
        var id = Interlocked.Increment(ref lastHouseholdId);
        ChoresHousehold household;
        do
        {
            household = new ChoresHousehold(id, name, RandomNumberGenerator.GetString(JoinCodeAlphabet, JoinCodeLength), user);
        }
        while (!householdsByCode.TryAdd(household.JoinCode, household));
        households[id] = household;
        user.AddHousehold(household);
        Fill(response, household);
        return response;
    }

    /// <summary>Adds the user to the household of a join code; joining twice changes nothing.</summary>
    public FoyerResponse JoinFoyer(int? userId, string joinCode)
    {
        var response = new FoyerResponse();
        if (!TryUser(userId, response, out var user))
        {
            return response;
        }
        if (!householdsByCode.TryGetValue(joinCode.Trim().ToUpperInvariant(), out var household))
        {
            response.Error = ChoresErrors.UnknownJoinCode;
            return response;
        }
        lock (household.Gate)
        {
            household.AddMember(user.Id);
        }
        user.AddHousehold(household);
        Fill(response, household);
        return response;
    }

    /// <summary>The user's households, oldest first.</summary>
    public FoyerResponse ListMyFoyers(int? userId)
    {
        var response = new FoyerResponse();
        if (!TryUser(userId, response, out var user))
        {
            return response;
        }
        foreach (var household in user.Households())
        {
            response.Foyers.Add(new FoyerDto { Id = household.Id, Nom = household.Nom, JoinCode = household.JoinCode });
        }
        response.Success = true;
        return response;
    }

    private bool TryUser(int? userId, FoyerResponse response, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ChoresUser? user)
    {
        if (userId is { } id && users.TryGetValue(id, out user))
        {
            return true;
        }
        user = null;
        response.Error = ChoresErrors.NotSignedIn;
        return false;
    }

    /// <summary>
    /// Also marks the response successful, so call it once every check has passed.
    /// </summary>
    private static void Fill(FoyerResponse response, ChoresHousehold household)
    {
        response.Success = true;
        response.FoyerId = household.Id;
        response.Nom = household.Nom;
        response.JoinCode = household.JoinCode;
    }

    /// <summary>
    /// The length is measured after trimming, so 100 characters with spaces around them pass. On
    /// success error is empty and name holds the trimmed text to store.
    /// </summary>
    private static bool TryName(string nom, out string name, out string error)
    {
        name = nom.Trim();
        error = name.Length == 0 ? ChoresErrors.EmptyName
            : name.Length > MaxNameLength ? ChoresErrors.NameTooLong
            : string.Empty;
        return error.Length == 0;
    }

    /// <summary>
    /// Unsalted on purpose of lookup: the same token must give the same 64-digit key at sign-up and
    /// at login.
    /// </summary>
    private static string HashToken(string token) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
