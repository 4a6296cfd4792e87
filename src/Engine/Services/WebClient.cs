namespace Crestline.Engine;

// Placeholder: replaced by the full client (GET and form POST in the background).
public sealed class WebClient
{
    public WebClient(DebugLog log) { }
}
