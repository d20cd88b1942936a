using System.Globalization;
using Newtonsoft.Json;

namespace Hollowmere.Publisher;

/// <summary>
/// Writes an event record as the SDK's JSON rules would (members in wire order, compact, the
/// serialiser's string escapes) into one reused character buffer, so the events of steady play,
/// the 20-second "ping" above all, are built without allocating.
/// </summary>
public sealed class TarnwickEventWriter
{
    private char[] _buffer = new char[1024];
    private int _length;

    public ReadOnlySpan<char> Text => _buffer.AsSpan(0, _length);

    public override string ToString() => new(Text);

    public ReadOnlySpan<char> Write(TarnwickSendEventJson r)
    {
        _length = 0;
        Raw("{\"level\":"); Int(r.level);
        Raw(",\"stage\":"); Int(r.stage);
        Member("context", r.context);
        Member("app_ver", r.app_ver);
        Member("device", r.device);
        Member("device_id", r.device_id);
        Member("device_idfa", r.device_idfa);
        Member("device_os", r.device_os);
        Member("source", r.source);
        Member("campaign", r.campaign);
        Member("creative", r.creative);
        Member("tracker", r.tracker);
        Member("external_device_id", r.external_device_id);
        Member("source_app_id", r.source_app_id);
        Member("placement", r.placement);
        Member("ad_network", r.ad_network);
        Member("network_placement_id", r.network_placement_id);
        Raw(",\"revenue\":");
        // Revenue only comes with ad impressions; the serialiser's own number text keeps it exact.
        if (r.revenue == 0) Raw("0.0");
        else Raw(JsonConvert.ToString(r.revenue));
        Raw(",\"batch_mode\":"); Raw(r.batch_mode ? "true" : "false");
        Raw("}");
        return Text;
    }

    private void Member(string name, string? value)
    {
        // Nulls are left out, as the serialiser leaves them.
        if (value == null) return;
        Raw(",\""); Raw(name); Raw("\":\"");
        Escaped(value);
        Raw("\"");
    }

    public void Clear() => _length = 0;

    public void Raw(ReadOnlySpan<char> s)
    {
        Ensure(s.Length);
        s.CopyTo(_buffer.AsSpan(_length));
        _length += s.Length;
    }

    public void Int(int value)
    {
        Ensure(11);
        value.TryFormat(_buffer.AsSpan(_length), out int written, default, CultureInfo.InvariantCulture);
        _length += written;
    }

    /// <summary>The string escapes of the serialiser's default: quotes, backslashes, control characters and the three line separators.</summary>
    public void Escaped(ReadOnlySpan<char> s)
    {
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': Raw("\\\""); break;
                case '\\': Raw("\\\\"); break;
                case '\n': Raw("\\n"); break;
                case '\r': Raw("\\r"); break;
                case '\t': Raw("\\t"); break;
                case '\b': Raw("\\b"); break;
                case '\f': Raw("\\f"); break;
                default:
                    if (c < ' ' || c is '\u0085' or '\u2028' or '\u2029')
                    {
                        Raw("\\u");
                        Ensure(4);
                        ((int)c).TryFormat(_buffer.AsSpan(_length), out int written, "x4", CultureInfo.InvariantCulture);
                        _length += written;
                    }
                    else
                    {
                        Ensure(1);
                        _buffer[_length++] = c;
                    }
                    break;
            }
        }
    }

    private void Ensure(int more)
    {
        if (_length + more <= _buffer.Length) return;
        Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + more));
    }
}
