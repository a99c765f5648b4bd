using System.Runtime.InteropServices;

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
        var cursor = writer.OpenCursor();
        cursor.UInt32(RequestId);
        cursor.Byte((byte)Type);
        cursor.Text(Nom);
        cursor.Text(JoinCode);
        cursor.Commit();
    }

    /// <summary>Reads a request from the reader's position; the reader moves past it, trailing bytes are left.</summary>
    /// <exception cref="PayloadException">The message ends inside the record or holds an impossible text length.</exception>
    public static FoyerRequest ReadFrom(ref PayloadReader reader)
    {
        // Read through a local copy so that the position stays in a register between fields.
        var local = reader;
        var record = new FoyerRequest();
        record.RequestId = local.ReadUInt32();
        record.Type = (FoyerRequestType)local.ReadByte();
        record.Nom = local.ReadString();
        record.JoinCode = local.ReadString();
        reader = local;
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
        var cursor = writer.OpenCursor();
        cursor.UInt32(RequestId);
        cursor.Bool(Success);
        cursor.Text(Error);
        cursor.Int32(FoyerId);
        cursor.Text(Nom);
        cursor.Text(JoinCode);
        cursor.Count(Foyers);
        foreach (ref readonly var foyer in CollectionsMarshal.AsSpan(Foyers))
        {
            cursor.Int32(foyer.Id);
            cursor.Text(foyer.Nom);
            cursor.Text(foyer.JoinCode);
        }
        cursor.Commit();
    }

    /// <summary>
    /// Reads a response from the reader's position; the reader moves past it, trailing bytes are left.
    /// A count of 0 or less gives an empty list; no room is reserved from the count.
    /// </summary>
    /// <exception cref="PayloadException">The message ends inside the record or holds an impossible text length.</exception>
    public static FoyerResponse ReadFrom(ref PayloadReader reader)
    {
        // Read through a local copy so that the position stays in a register between fields.
        var local = reader;
        var record = new FoyerResponse();
        record.RequestId = local.ReadUInt32();
        record.Success = local.ReadBool();
        record.Error = local.ReadString();
        record.FoyerId = local.ReadInt32();
        record.Nom = local.ReadString();
        record.JoinCode = local.ReadString();
        var count = local.ReadInt32();
        for (var i = 0; i < count; i++)
        {
            var foyer = new FoyerDto();
            foyer.Id = local.ReadInt32();
            foyer.Nom = local.ReadString();
            foyer.JoinCode = local.ReadString();
            record.Foyers.Add(foyer);
        }
        reader = local;
        return record;
    }
}
