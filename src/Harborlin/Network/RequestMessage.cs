namespace Harborlin.Network;

/// <summary>Base of every request body the SDK sends.</summary>
public class RequestMessage
{
    /// <summary>When true the client adds a "Signature" header to a POST or PUT (none of the SDK's requests sets it).</summary>
    [Newtonsoft.Json.JsonIgnore]
    public virtual bool Signed => false;

    /// <summary>
    /// True for a request that is never edited once sent (its owner makes a new one whenever anything it carries
    /// changes): the client serialises it once and sends the same body each time it is sent again.
    /// </summary>
    [Newtonsoft.Json.JsonIgnore]
    public virtual bool KeepsBody => false;

    /// <summary>The body text of a request that keeps its body, once it was first sent.</summary>
    internal string? KeptJson { get; set; }

    /// <summary>Its bytes (null for a request sent without a body).</summary>
    internal byte[]? KeptBody { get; set; }
}
