/// <summary>The far end of the host channel: where messages for the host app go (stdout lines under
/// --host-stdio, the launcher or a test otherwise). Null sends nothing.</summary>
public static class HostLink
{
    public static Action<string>? Send { get; set; }
}
