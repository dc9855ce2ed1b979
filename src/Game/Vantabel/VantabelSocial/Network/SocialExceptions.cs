namespace Wendhold.Social;

/// <summary>The base of the social package's errors.</summary>
public class VantabelSocialException : Exception
{
    public VantabelSocialException(string message) : base(message) { }
    public VantabelSocialException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>A chat connection attempt failed.</summary>
public class ConnectionException : VantabelSocialException
{
    public ConnectionException(string message) : base(message) { }
    public ConnectionException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>A team operation failed.</summary>
public class TeamOperationException : VantabelSocialException
{
    public TeamOperationException(string message) : base(message) { }
    public TeamOperationException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>A chat operation failed.</summary>
public class ChatOperationException : VantabelSocialException
{
    public ChatOperationException(string message) : base(message) { }
    public ChatOperationException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>An inbox operation failed (deliberately not a <see cref="VantabelSocialException"/>).</summary>
public class InboxOperationException : Exception
{
    public InboxOperationException(string message) : base(message) { }
    public InboxOperationException(string message, Exception inner) : base(message, inner) { }
}
