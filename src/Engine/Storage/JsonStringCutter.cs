using System.Buffers;
using System.Text;

namespace Engine.Storage;

/// <summary>
/// Copies JSON text through, byte by byte as it streams in, and replaces the body of every string longer
/// than the limit with <see cref="CUT_VALUE"/>: a 50 MB value in a file costs no more memory than the limit.
/// Text that is not JSON passes through unchanged apart from such cuts; the parser judges it afterwards.
/// </summary>
internal sealed class JsonStringCutter
{
    /// <summary>What a cut string reads as: no text the game writes starts with a NUL.</summary>
    public const string CUT_VALUE = "\0(cut)";

    private static readonly byte[] CutBody = Encoding.UTF8.GetBytes("\\u0000(cut)");

    private readonly int limit;
    private readonly ArrayBufferWriter<byte> output = new(1024);
    private readonly ArrayBufferWriter<byte> body = new(256);
    private bool inString;
    private bool escaped;
    private bool cut;

    public JsonStringCutter(int maxStringBytes) => limit = Math.Max(0, maxStringBytes);

    public int CutCount { get; private set; }

    public void Feed(ReadOnlySpan<byte> bytes)
    {
        if (limit == int.MaxValue)
        {
            output.Write(bytes);
            return;
        }

        foreach (var b in bytes)
        {
            if (!inString)
            {
                Put(output, b);
                if (b == (byte)'"')
                {
                    inString = true;
                    cut = false;
                    body.Clear();
                }

                continue;
            }

            if (escaped)
            {
                escaped = false;
            }
            else if (b == (byte)'\\')
            {
                escaped = true;
            }
            else if (b == (byte)'"')
            {
                EndString();
                Put(output, b);
                inString = false;
                continue;
            }

            if (cut)
            {
                continue;
            }

            if (body.WrittenCount >= limit)
            {
                cut = true;
                body.Clear();
                continue;
            }

            Put(body, b);
        }
    }

    /// <summary>The text taken in, with its over-long strings cut (an unfinished string is kept as it came).</summary>
    public ReadOnlySpan<byte> Finish()
    {
        if (inString)
        {
            EndString();
            inString = false;
        }

        return output.WrittenSpan;
    }

    private void EndString()
    {
        if (cut)
        {
            output.Write(CutBody);
            CutCount++;
        }
        else
        {
            output.Write(body.WrittenSpan);
        }

        body.Clear();
    }

    private static void Put(ArrayBufferWriter<byte> to, byte b)
    {
        to.GetSpan(1)[0] = b;
        to.Advance(1);
    }
}
