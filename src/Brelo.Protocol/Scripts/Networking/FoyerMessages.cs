namespace Brelo.Protocol;

/// <summary>The kind of a <see cref="FoyerRequest"/>.</summary>
public enum FoyerRequestType : byte
{
    /// <summary>Create a household with the given name.</summary>
    Create = 0,

    /// <summary>Join the household of the given join code.</summary>
    Join = 1,

    /// <summary>List the signed-in user's households.</summary>
    ListMine = 2,
}

/// <summary>One household as listed.</summary>
public struct FoyerDto
{
    /// <summary>The household's id.</summary>
    public int Id;

    /// <summary>Its name.</summary>
    public string Nom;

    /// <summary>Its join code.</summary>
    public string JoinCode;
}

/// <summary>The household service's request: create, join or list mine.</summary>
public sealed class FoyerRequest : INetworkPayload
{
    /// <summary>The request's id, set just before it is written.</summary>
    public uint RequestId;

    /// <summary>What is asked; a byte read from the wire is kept even when it names no value.</summary>
    public FoyerRequestType Type;

    /// <summary>The new household's name (<see cref="FoyerRequestType.Create"/>).</summary>
    public string Nom = string.Empty;

    /// <summary>The join code of the household to join (<see cref="FoyerRequestType.Join"/>).</summary>
    public string JoinCode = string.Empty;

    /// <inheritdoc/>
    public void WriteTo(PayloadWriter writer)
    {
        writer.WriteUInt32(RequestId);
        writer.WriteByte((byte)Type);
        writer.WriteString(Nom);
        writer.WriteString(JoinCode);
    }

    /// <summary>Reads a request from the reader's position; the reader moves past it, trailing bytes are left.</summary>
    /// <exception cref="PayloadException">The message ends inside the record or holds an impossible text length.</exception>
    public static FoyerRequest ReadFrom(ref PayloadReader reader)
    {
        var record = new FoyerRequest();
        record.RequestId = reader.ReadUInt32();
        record.Type = (FoyerRequestType)reader.ReadByte();
        record.Nom = reader.ReadString();
        record.JoinCode = reader.ReadString();
        return record;
    }
}

/// <summary>The household service's answer.</summary>
public sealed class FoyerResponse : INetworkPayload
{
    /// <summary>The id of the request answered.</summary>
    public uint RequestId;

    /// <summary>Whether the request succeeded.</summary>
    public bool Success;

    /// <summary>Why it failed, as a text for the user.</summary>
    public string Error = string.Empty;

    /// <summary>The household created or joined.</summary>
    public int FoyerId;

    /// <summary>That household's name.</summary>
    public string Nom = string.Empty;

    /// <summary>That household's join code.</summary>
    public string JoinCode = string.Empty;

    /// <summary>The user's households (<see cref="FoyerRequestType.ListMine"/>), in the server's order.</summary>
    public List<FoyerDto> Foyers = [];

    /// <inheritdoc/>
    public void WriteTo(PayloadWriter writer)
    {
        writer.WriteUInt32(RequestId);
        writer.WriteBool(Success);
        writer.WriteString(Error);
        writer.WriteInt32(FoyerId);
        writer.WriteString(Nom);
        writer.WriteString(JoinCode);
        ArgumentNullException.ThrowIfNull(Foyers);
        writer.WriteInt32(Foyers.Count);
        foreach (var foyer in Foyers)
        {
            writer.WriteInt32(foyer.Id);
            writer.WriteString(foyer.Nom);
            writer.WriteString(foyer.JoinCode);
        }
    }

    /// <summary>
    /// Reads a response from the reader's position; the reader moves past it, trailing bytes are left.
    /// A count of 0 or less gives an empty list; no room is reserved from the count.
    /// </summary>
    /// <exception cref="PayloadException">The message ends inside the record or holds an impossible text length.</exception>
    public static FoyerResponse ReadFrom(ref PayloadReader reader)
    {
        var record = new FoyerResponse();
        record.RequestId = reader.ReadUInt32();
        record.Success = reader.ReadBool();
        record.Error = reader.ReadString();
        record.FoyerId = reader.ReadInt32();
        record.Nom = reader.ReadString();
        record.JoinCode = reader.ReadString();
        var count = reader.ReadInt32();
        for (var i = 0; i < count; i++)
        {
            var foyer = new FoyerDto();
            foyer.Id = reader.ReadInt32();
            foyer.Nom = reader.ReadString();
            foyer.JoinCode = reader.ReadString();
            record.Foyers.Add(foyer);
        }
        return record;
    }
}
