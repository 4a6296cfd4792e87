namespace Crestline.Engine.Services;

/// <summary>How a <see cref="WebRequest"/> ended.</summary>
public enum WebResult
{
    /// <summary>Still running.</summary>
    InProgress,

    /// <summary>The server answered with a 2xx status.</summary>
    Success,

    /// <summary>No answer: bad address, no connection, time-out, a broken reply, or <see cref="WebRequest.Abort"/>.</summary>
    ConnectionError,

    /// <summary>The server answered with a status outside 2xx; the body is still in <see cref="WebRequest.Text"/>.</summary>
    ProtocolError,
}
