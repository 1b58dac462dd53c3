/*
 * Turns a recorded run into bytes and back. Save wraps Write and Load wraps Read. Write builds the
 * body in memory, hashes and compresses it, then puts the uncompressed prefix in front; Read
 * checks that prefix before it inflates and parses the rest. Frames are stored as differences from
 * the one before, starting from a default frame, so they can only be read in order, and WriteFrame
 * and ReadFrame must agree on the order of fields. No state is kept between calls.
 */
using System.IO.Compression;
using System.Numerics;
using Shoal.Engine;

namespace Project.Game.Replay;

/// <summary>
/// The file form of a <see cref="Recording"/>: the magic "SHOALREC", a format version byte, the length of what
/// follows, then a deflated body (header, frames, checkpoints) ending in an FNV-1a hash of the body and the word
/// "END!". A frame is one flag
/// byte saying what changed since the frame before (frame time, focus, keys, buttons, axes, pointer events) and
/// only the values that did, so an idle frame is one byte.
/// </summary>
public static class RecordingFile
{
    /// <summary>
    /// RecentRecordings also uses this to find old runs to drop, so files with a former extension
    /// would no longer be pruned.
    /// </summary>
    public const string Extension = ".shoalrec";
    private static ReadOnlySpan<byte> Magic => "SHOALREC"u8;
    /// <summary>
    /// Written after the hash and so not covered by it; ReadBody compares it separately.
    /// </summary>
    private static ReadOnlySpan<byte> End => "END!"u8;
    // on a pointer event's kind: a press anchor follows
    private const int AnchoredFlag = 0x80;

    /// <summary>
    /// The bits are part of the file format, so renumbering them breaks existing files. A frame
    /// whose time and keys changed has flag 1 + 4 = 5, then 4 bytes of time and 8 of keys: 13
    /// bytes.
    /// </summary>
    [Flags]
    private enum Changed : byte
    {
        None = 0, DeltaTime = 1, Focus = 2, Keys = 4, Buttons = 8, Axes = 16, Events = 32,
    }

    public static void Write(Recording recording, Stream output)
    {
        ArgumentNullException.ThrowIfNull(recording);
        var body = new MemoryStream();
        // The body stays open because its Length is read after the writer is disposed, which a
        // closed MemoryStream refuses.
        using (var w = new BinaryWriter(body, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(recording.Seed);
            w.Write(recording.Stage);
            w.Write(recording.Character);
            w.Write(recording.WindowWidth);
            w.Write(recording.WindowHeight);
            w.Write(recording.Frames.Count);
            // Must equal the starting frame in ReadBody. A first frame with the default time,
            // focus and no input is then a single zero byte, and a changed default time would
            // alter how such frames read back.
            var previous = new FrameInput { DeltaTime = HeadlessHost.DefaultDeltaTime };
            foreach (var frame in recording.Frames)
            {
                WriteFrame(w, previous, frame);
                previous = frame;
            }
            w.Write(recording.Checkpoints.Count);
            foreach (var c in recording.Checkpoints)
            {
                w.Write(c.Frame); w.Write(c.Stage); w.Write(c.State); w.Write(c.FishCount);
                w.Write(c.Progress); w.Write(c.Lane); w.Write(c.FishHash); w.Write(c.BossHp); w.Write(c.Draws);
            }
            // The argument is evaluated before the hash is written, so it covers the seed up to
            // the last checkpoint. The buffer can be longer than the data, hence the slice.
            w.Write(Hash(body.GetBuffer().AsSpan(0, (int)body.Length)));
            w.Write(End);
        }
        var packed = new MemoryStream();
        // Disposing the deflater writes its last block, so this must end before the packed length
        // is taken.
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            deflate.Write(body.GetBuffer(), 0, (int)body.Length);
        output.Write(Magic);
        output.WriteByte((byte)Recording.FormatVersion);
        Span<byte> length = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(length, (int)packed.Length);
        output.Write(length);
        output.Write(packed.GetBuffer(), 0, (int)packed.Length);
    }

    /// <summary>Writes the file whole or not at all: to a temporary file beside it, then renamed over it.</summary>
    public static void Save(Recording recording, string path)
    {
        string full = Path.GetFullPath(path);
        // In the same folder, so the rename stays on one volume and need not copy.
        string temporary = full + ".writing";
        try
        {
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Write(recording, file);
                // The data reaches the disk before the rename, so the final name does not come to
                // stand for unwritten contents.
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            // A failed clean-up is swallowed so that the caller gets the exception that stopped
            // the save.
            try { File.Delete(temporary); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <exception cref="RecordingFormatException">The file is cut short, damaged, newer or not a recording.</exception>
    /// <exception cref="IOException">It cannot be read at all.</exception>
    public static Recording Load(string path)
    {
        byte[] bytes;
        // UnauthorizedAccessException is not an IOException; wrapping it lets callers catch one
        // type for an unreadable file.
        try { bytes = File.ReadAllBytes(path); }
        catch (UnauthorizedAccessException ex) { throw new IOException(ex.Message, ex); }
        return Read(bytes);
    }

    /// <exception cref="RecordingFormatException">The bytes are cut short, damaged, newer or not a recording.</exception>
    public static Recording Read(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length < Magic.Length + 1 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new RecordingFormatException("it is not a Shoal recording");
        int version = bytes[Magic.Length];
        // Tested before the length, so a newer file is reported as newer whatever follows its
        // version byte.
        if (version > Recording.FormatVersion)
            throw new RecordingFormatException($"it was recorded in format version {version}, newer than this game's {Recording.FormatVersion}: play it with a newer Shoal");
        if (version < 1) throw new RecordingFormatException("it is damaged (format version 0)");
        // 8 bytes of magic, 1 of version and 4 of length: the packed body starts at offset 13.
        int start = Magic.Length + 1 + 4;
        if (bytes.Length < start) throw new RecordingFormatException("it is cut short: it ends before its last frame");
        int packed = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(Magic.Length + 1));
        if (packed < 0) throw new RecordingFormatException("it is damaged (a negative length)");
        // Subtracting avoids the overflow that start + packed could give for a huge stored length.
        // A 100-byte file must state exactly 87.
        if (bytes.Length - start < packed) throw new RecordingFormatException("it is cut short: it ends before its last frame");
        if (bytes.Length - start > packed) throw new RecordingFormatException("it is damaged (bytes after its end)");
        byte[] body;
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(bytes, start, packed), CompressionMode.Decompress);
            using var inflated = new MemoryStream();
            deflate.CopyTo(inflated);
            body = inflated.ToArray();
        }
        catch (InvalidDataException) { throw new RecordingFormatException("it is damaged (its compressed data does not read)"); }
        // the whole file is there, so a body that ends early was damaged, not cut
        try { return ReadBody(body); }
        catch (Exception ex) when (ex is EndOfStreamException or FormatException or ArgumentOutOfRangeException)
        {
            throw new RecordingFormatException("it is damaged (its contents end or go wrong before its last frame)");
        }
    }

    private static Recording ReadBody(byte[] body)
    {
        using var r = new BinaryReader(new MemoryStream(body));
        // Initialisers run in the order written, so these reads must keep the order of the writes
        // in Write.
        var rec = new Recording
        {
            Seed = r.ReadInt32(), Stage = r.ReadInt32(), Character = r.ReadInt32(),
            WindowWidth = r.ReadInt32(), WindowHeight = r.ReadInt32(),
        };
        int frames = r.ReadInt32();
        if (frames < 0) throw new RecordingFormatException("it is damaged (a negative frame count)");
        var previous = new FrameInput { DeltaTime = HeadlessHost.DefaultDeltaTime };
        for (int i = 0; i < frames; i++)
        {
            var frame = ReadFrame(r, previous);
            rec.Frames.Add(frame);
            previous = frame;
        }
        int checkpoints = r.ReadInt32();
        // At most one checkpoint per frame and one more: 60 frames allow 0 to 61.
        if (checkpoints < 0 || checkpoints > frames + 1) throw new RecordingFormatException("it is damaged (a bad checkpoint count)");
        for (int i = 0; i < checkpoints; i++)
        {
            rec.Checkpoints.Add(new Checkpoint(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(),
                r.ReadSingle(), r.ReadSingle(), r.ReadUInt64(), r.ReadSingle(), r.ReadInt64()));
        }
        // Taken before the hash is read, so it is the length of the bytes that Write hashed.
        int hashed = (int)r.BaseStream.Position;
        ulong hash = r.ReadUInt64();
        Span<byte> end = stackalloc byte[4];
        if (r.Read(end) < end.Length) throw new EndOfStreamException();
        // The check comes after parsing, so damaged values reach the parser first and the range
        // checks along the way have to stand on their own.
        if (hash != Hash(body.AsSpan(0, hashed)) || !end.SequenceEqual(End) || r.BaseStream.Position != body.Length)
            throw new RecordingFormatException("it is damaged (its check value does not match its contents)");
        return rec;
    }

    private static void WriteFrame(BinaryWriter w, FrameInput previous, FrameInput frame)
    {
        var changed = Changed.None;
        // Compared by bits, so 0 and -0 count as a change and a NaN equals itself.
        if (BitConverter.SingleToUInt32Bits(frame.DeltaTime) != BitConverter.SingleToUInt32Bits(previous.DeltaTime)) changed |= Changed.DeltaTime;
        // Focus has two values, so the flag alone tells the reader to flip it; no value follows.
        if (frame.Focused != previous.Focused) changed |= Changed.Focus;
        if (frame.Keys != previous.Keys) changed |= Changed.Keys;
        if (frame.Buttons != previous.Buttons) changed |= Changed.Buttons;
        // One changed axis stores all six, 24 bytes.
        for (int i = 0; i < FrameInput.AxisCount; i++)
            if (BitConverter.SingleToUInt32Bits(frame.Axes[i]) != BitConverter.SingleToUInt32Bits(previous.Axes[i])) changed |= Changed.Axes;
        if (frame.Events.Count > 0) changed |= Changed.Events;
        w.Write((byte)changed);
        if ((changed & Changed.DeltaTime) != 0) w.Write(frame.DeltaTime);
        if ((changed & Changed.Keys) != 0) w.Write(frame.Keys);
        if ((changed & Changed.Buttons) != 0) w.Write(frame.Buttons);
        if ((changed & Changed.Axes) != 0) foreach (float a in frame.Axes) w.Write(a);
        if ((changed & Changed.Events) == 0) return;
        w.Write7BitEncodedInt(frame.Events.Count);
        // Walks the anchors alongside the events, which needs them in rising EventIndex order, one
        // per event at most. With anchors for events 0 and 2, event 1 is written without one and
        // the cursor waits.
        int anchor = 0;
        for (int i = 0; i < frame.Events.Count; i++)
        {
            var e = frame.Events[i];
            var at = e.Reference ?? e.Position;
            bool anchored = anchor < frame.Anchors.Count && frame.Anchors[anchor].EventIndex == i;
            // The kind keeps the low seven bits: kind 1 with an anchor is stored as 0x81.
            w.Write((byte)((byte)e.Kind | (anchored ? AnchoredFlag : 0)));
            w.Write7BitEncodedInt(e.PointerId);
            w.Write(at.X);
            w.Write(at.Y);
            if (!anchored) continue;
            var a = frame.Anchors[anchor++];
            w.Write7BitEncodedInt(a.Path.Length);
            foreach (int step in a.Path) w.Write7BitEncodedInt(step);
            w.Write(a.At.X);
            w.Write(a.At.Y);
        }
    }

    private static FrameInput ReadFrame(BinaryReader r, FrameInput previous)
    {
        var changed = (Changed)r.ReadByte();
        // The size of an unknown field cannot be known, so reading on would misplace everything
        // after it.
        if ((changed & ~(Changed.DeltaTime | Changed.Focus | Changed.Keys | Changed.Buttons | Changed.Axes | Changed.Events)) != 0)
            throw new RecordingFormatException("it is damaged (a frame of an unknown kind)");
        var frame = new FrameInput
        {
            DeltaTime = (changed & Changed.DeltaTime) != 0 ? r.ReadSingle() : previous.DeltaTime,
            Focused = (changed & Changed.Focus) != 0 ? !previous.Focused : previous.Focused,
            Keys = (changed & Changed.Keys) != 0 ? r.ReadUInt64() : previous.Keys,
            Buttons = (changed & Changed.Buttons) != 0 ? r.ReadUInt32() : previous.Buttons,
        };
        // The negated comparison also rejects NaN, for which >= is false.
        if (!(frame.DeltaTime >= 0f) || !float.IsFinite(frame.DeltaTime)) throw new RecordingFormatException("it is damaged (a bad frame time)");
        if ((changed & Changed.Axes) != 0)
            for (int i = 0; i < FrameInput.AxisCount; i++) frame.Axes[i] = r.ReadSingle();
        else Array.Copy(previous.Axes, frame.Axes, FrameInput.AxisCount);
        // Events belong to their own frame and, unlike held keys, are not carried over from the
        // previous one.
        if ((changed & Changed.Events) == 0) return frame;
        int count = r.Read7BitEncodedInt();
        // The flag is set only when there are events, so a count of zero is damage too.
        if (count <= 0 || count > 1024) throw new RecordingFormatException("it is damaged (a bad pointer event count)");
        for (int i = 0; i < count; i++)
        {
            int kind = r.ReadByte();
            bool anchored = (kind & AnchoredFlag) != 0;
            kind &= ~AnchoredFlag;
            if (kind > (int)PointerEventKind.Up) throw new RecordingFormatException("it is damaged (a pointer event of an unknown kind)");
            int id = r.Read7BitEncodedInt();
            var at = new Vector2(r.ReadSingle(), r.ReadSingle());
            frame.Events.Add(new PointerEvent((PointerEventKind)kind, at, id, at));
            if (!anchored) continue;
            int depth = r.Read7BitEncodedInt();
            if (depth <= 0 || depth > 256) throw new RecordingFormatException("it is damaged (a bad press anchor)");
            var path = new int[depth];
            for (int d = 0; d < depth; d++) path[d] = r.Read7BitEncodedInt();
            // The event index is not stored: it is the position of the event carrying the flag, so
            // anchors come out in the rising order WriteFrame needs.
            frame.Anchors.Add(new PressAnchor(i, path, new Vector2(r.ReadSingle(), r.ReadSingle())));
        }
        return frame;
    }

    /// <summary>
    /// Relies on the multiplication wrapping at 64 bits. Any change here makes existing files fail
    /// their check.
    /// </summary>
    private static ulong Hash(ReadOnlySpan<byte> bytes)
    {
        ulong hash = 14695981039346656037UL;
        foreach (byte b in bytes)
        {
            hash ^= b;
            hash *= 1099511628211UL;
        }
        return hash;
    }
}
