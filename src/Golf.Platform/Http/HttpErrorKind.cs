namespace Golf.Platform;

/// <summary>How an <see cref="HttpExchange"/> ended.</summary>
public enum HttpErrorKind
{
    /// <summary>Still running, or finished with a success status (below 400).</summary>
    None,

    /// <summary>No complete reply: the URL was refused, the host could not be reached, the connection broke, or the reply was too large.</summary>
    Network,

    /// <summary>The request ran longer than its time-out and was abandoned.</summary>
    Timeout,

    /// <summary>The request was cancelled by its owner.</summary>
    Cancelled,

    /// <summary>The server answered with a status of 400 or more; the reply body is still available.</summary>
    HttpStatus,

    /// <summary>The reply arrived but the request's decoder refused it.</summary>
    Decode,
}
