namespace Brelo.Protocol;

/// <summary>
/// A record that travels as the bytes of one named message. Each record class also has a static
/// <c>ReadFrom(ref PayloadReader reader)</c> that makes the record with its defaults and reads the same fields.
/// </summary>
public interface INetworkPayload
{
    /// <summary>
    /// Appends the record's fields in wire order at the writer's position and nothing else. On failure the error
    /// goes to the caller and the fields appended before the failing one stay in the writer.
    /// </summary>
    /// <exception cref="PayloadOverflowException">A field would end beyond the writer's maximum.</exception>
    /// <exception cref="ArgumentNullException">A text or list field is null.</exception>
    void WriteTo(PayloadWriter writer);
}

/// <summary>The kind of a <see cref="UserRequest"/>.</summary>
public enum UserRequestType : byte
{
    /// <summary>Create an account with the given name.</summary>
    SignUp = 0,

    /// <summary>Sign in with the given token.</summary>
    Login = 1,
}

/// <summary>The user service's request: sign up with a name or sign in with a token.</summary>
public sealed class UserRequest : INetworkPayload
{
    /// <summary>The request's id, set just before it is written.</summary>
    public uint RequestId;

    /// <summary>What is asked; a byte read from the wire is kept even when it names no value.</summary>
    public UserRequestType Type;

    /// <summary>The new user's name (<see cref="UserRequestType.SignUp"/>).</summary>
    public string Nom = string.Empty;

    /// <summary>The token to sign in with (<see cref="UserRequestType.Login"/>).</summary>
    public string Token = string.Empty;

    /// <inheritdoc/>
    public void WriteTo(PayloadWriter writer)
    {
        var cursor = writer.OpenCursor();
        cursor.UInt32(RequestId);
        cursor.Byte((byte)Type);
        cursor.Text(Nom);
        cursor.Text(Token);
        cursor.Commit();
    }

    /// <summary>Reads a request from the reader's position; the reader moves past it, trailing bytes are left.</summary>
    /// <exception cref="PayloadException">The message ends inside the record or holds an impossible text length.</exception>
    public static UserRequest ReadFrom(ref PayloadReader reader)
    {
        // Read through a local copy so that the position stays in a register between fields.
        var local = reader;
        var record = new UserRequest();
        record.RequestId = local.ReadUInt32();
        record.Type = (UserRequestType)local.ReadByte();
        record.Nom = local.ReadString();
        record.Token = local.ReadString();
        reader = local;
        return record;
    }
}

/// <summary>The user service's answer.</summary>
public sealed class UserResponse : INetworkPayload
{
    /// <summary>The id of the request answered.</summary>
    public uint RequestId;

    /// <summary>Whether the request succeeded.</summary>
    public bool Success;

    /// <summary>Why it failed, as a text for the user.</summary>
    public string Error = string.Empty;

    /// <summary>The id of the user signed up or signed in.</summary>
    public int UserId;

    /// <summary>That user's name.</summary>
    public string Nom = string.Empty;

    /// <summary>That user's token.</summary>
    public string Token = string.Empty;

    /// <inheritdoc/>
    public void WriteTo(PayloadWriter writer)
    {
        var cursor = writer.OpenCursor();
        cursor.UInt32(RequestId);
        cursor.Bool(Success);
        cursor.Text(Error);
        cursor.Int32(UserId);
        cursor.Text(Nom);
        cursor.Text(Token);
        cursor.Commit();
    }

    /// <summary>Reads a response from the reader's position; the reader moves past it, trailing bytes are left.</summary>
    /// <exception cref="PayloadException">The message ends inside the record or holds an impossible text length.</exception>
    public static UserResponse ReadFrom(ref PayloadReader reader)
    {
        // Read through a local copy so that the position stays in a register between fields.
        var local = reader;
        var record = new UserResponse();
        record.RequestId = local.ReadUInt32();
        record.Success = local.ReadBool();
        record.Error = local.ReadString();
        record.UserId = local.ReadInt32();
        record.Nom = local.ReadString();
        record.Token = local.ReadString();
        reader = local;
        return record;
    }
}
