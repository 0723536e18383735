using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Engine;
using System.Globalization;
using System.IO.Compression;

namespace Varnoce;

/// <summary>
/// Drawn pictures kept in the data folder, so a later run reads them instead of drawing them
/// again. The files of one build of the art code sit in a folder named by a hash of that code;
/// each picture has a record of its sprites and of every pixel file's size and SHA-256, and a
/// file that is missing, damaged or does not match its record is drawn again and rewritten.
/// Pixels are kept as zlib-packed RGBA rather than PNG: the system's zlib unpacks a card in a
/// fraction of a millisecond, where decoding its PNG in managed code takes two and the decoder's
/// first use a tenth of a second. The record is a few tab-separated lines for the same reason.
/// </summary>
internal sealed class KeptArt
{
    private const string RecordVersion = "varnoce-art-1";

    /// <param name="root">The folder that holds the kept art (e.g. "art" in the data folder).</param>
    /// <param name="codeVersion">Names the build of the drawing code; art kept by another build is never read.</param>
    /// <param name="writeInBackground">Write new files off the caller's thread (false in tests, so they can look at once).</param>
    public KeptArt(string root, string? codeVersion = null, bool writeInBackground = true)
    {
        Root = root;
        Folder = Path.Combine(root, Hash(codeVersion ?? CurrentCodeVersion())[..16]);
        _writeInBackground = writeInBackground;
    }

    public string Root { get; }
    /// <summary>The folder of this build's files.</summary>
    public string Folder { get; }

    private readonly bool _writeInBackground;
    private readonly object _writes = new();
    private Task _lastWrite = Task.CompletedTask;
    private int _loaded, _drawn;

    /// <summary>Pictures read from disk, and pictures drawn, since this was made.</summary>
    public int Loaded => _loaded;
    public int Drawn => _drawn;

    /// <summary>The version of the code that draws the art: both assemblies it lives in, as built.</summary>
    public static string CurrentCodeVersion()
        => typeof(KeptArt).Assembly.ManifestModule.ModuleVersionId + "/" + typeof(Painter).Assembly.ManifestModule.ModuleVersionId;

    /// <summary>The picture kept for the path if it is whole, else drawn now (and kept for the next run).</summary>
    public object LoadOrDraw(string path, Func<object> draw)
    {
        var kept = TryLoad(path, draw);
        if (kept is not null)
        {
            Interlocked.Increment(ref _loaded);
            return kept;
        }
        var made = draw();
        Interlocked.Increment(ref _drawn);
        if (made is Sprite or Sprite[]) Keep(path, made, draw);
        return made;
    }

    /// <summary>Waits for the files being written (for tests and a clean exit).</summary>
    public void Flush()
    {
        Task last;
        lock (_writes) last = _lastWrite;
        try { last.Wait(); } catch (AggregateException) { }
    }

    private sealed class Record
    {
        public string Version { get; set; } = "";
        public string Path { get; set; } = "";
        public bool Single { get; set; }
        public List<TextureRecord> Textures { get; set; } = new();
        public List<SpriteRecord> Sprites { get; set; } = new();
    }

    private sealed class TextureRecord
    {
        public string File { get; set; } = "";
        public string Sha256 { get; set; } = "";
        public int Width { get; set; }
        public int Height { get; set; }
        public string Name { get; set; } = "";
        public bool Smooth { get; set; }
    }

    private sealed class SpriteRecord
    {
        public int Texture { get; set; }
        public float[] Rect { get; set; } = Array.Empty<float>();
        public float[] Pivot { get; set; } = Array.Empty<float>();
        public float[] Border { get; set; } = Array.Empty<float>();
        public float PixelsPerUnit { get; set; }
        public string Name { get; set; } = "";
    }

    /// <summary>The file name for a path: readable, with a hash so two paths never share one.</summary>
    private static string FileStem(string path)
    {
        var sb = new StringBuilder();
        foreach (char c in path) sb.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        return sb + "-" + Hash(path)[..8];
    }

    private static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    private string RecordFile(string path) => System.IO.Path.Combine(Folder, FileStem(path) + ".txt");

    /// <summary>The kept picture, or null when any part of it is missing, damaged or not what its record says.</summary>
    internal object? TryLoad(string path, Func<object>? draw = null)
    {
        try
        {
            var file = RecordFile(path);
            if (!File.Exists(file)) return null;
            var record = ParseRecord(File.ReadAllLines(file));
            if (record is null || record.Version != RecordVersion || record.Path != path || record.Textures.Count == 0 || record.Sprites.Count == 0) return null;
            if (record.Single && record.Sprites.Count != 1) return null;
            // Each file is checked whole, side by side for a sheet of many; the pixels themselves
            // are read again when they are first needed (an upload reads them straight into
            // the GPU's buffer), so a picture loaded but not shown yet holds none.
            var whole = new bool[record.Textures.Count];
            Parallel.For(0, whole.Length, i => whole[i] = Check(record.Textures[i]));
            if (whole.Any(w => !w)) return null;
            var redraw = new Redraw(draw);
            var textures = new Texture2D[record.Textures.Count];
            for (int i = 0; i < textures.Length; i++)
            {
                var (tr, index) = (record.Textures[i], i);
                textures[i] = new Texture2D(tr.Width, tr.Height, into => ReadPixels(tr, into) || redraw.Fill(index, into)) { name = tr.Name, Smooth = tr.Smooth };
            }
            var sprites = new Sprite[record.Sprites.Count];
            for (int i = 0; i < sprites.Length; i++)
            {
                var s = record.Sprites[i];
                if ((uint)s.Texture >= (uint)textures.Length || s.Rect.Length != 4 || s.Pivot.Length != 2 || s.Border.Length != 4) return null;
                var tex = textures[s.Texture];
                var rect = new Rect(s.Rect[0], s.Rect[1], s.Rect[2], s.Rect[3]);
                if (rect.x < 0 || rect.y < 0 || rect.width <= 0 || rect.height <= 0 || rect.x + rect.width > tex.Width || rect.y + rect.height > tex.Height) return null;
                sprites[i] = new Sprite(tex, rect, new Vector2(s.Pivot[0], s.Pivot[1]), s.PixelsPerUnit, s.Name)
                {
                    border = new Vector4(s.Border[0], s.Border[1], s.Border[2], s.Border[3]),
                };
            }
            return record.Single ? sprites[0] : sprites;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>True when the kept file is whole: its hash is the record's and it unpacks to exactly the recorded size.</summary>
    private bool Check(TextureRecord t)
    {
        if (t.Width <= 0 || t.Height <= 0 || (long)t.Width * t.Height * 4 > Array.MaxLength) return false;
        var packed = RentPacked(t, out int length);
        if (packed is null) return false;
        try
        {
            long want = (long)t.Width * t.Height * 4, got = 0;
            Span<byte> chunk = stackalloc byte[16384];
            using var z = new ZLibStream(new MemoryStream(packed, 0, length, writable: false), CompressionMode.Decompress);
            for (int n; (n = z.Read(chunk)) > 0;)
                if ((got += n) > want) return false;
            return got == want;
        }
        catch (InvalidDataException) { return false; }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(packed); }
    }

    /// <summary>
    /// Fills the span with the pixels of a kept file; false when it is missing, damaged or not
    /// what its record says (the span may then hold anything).
    /// </summary>
    private bool ReadPixels(TextureRecord t, Span<byte> into)
    {
        if ((long)t.Width * t.Height * 4 != into.Length) return false;
        var packed = RentPacked(t, out int length);
        if (packed is null) return false;
        try
        {
            using var z = new ZLibStream(new MemoryStream(packed, 0, length, writable: false), CompressionMode.Decompress);
            z.ReadExactly(into);
            // Pixels beyond the recorded size mean the file is not what the record says.
            return z.ReadByte() < 0;
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException) { return false; }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(packed); }
    }

    /// <summary>
    /// The packed bytes of a kept file, in a buffer from the shared pool that the caller gives
    /// back (so reading a file leaves nothing for the collector), when their hash is the
    /// record's; null when the file is missing, damaged or cannot be read.
    /// </summary>
    private byte[]? RentPacked(TextureRecord t, out int length)
    {
        length = 0;
        byte[]? buffer = null;
        try
        {
            var file = System.IO.Path.Combine(Folder, System.IO.Path.GetFileName(t.File));
            if (!File.Exists(file)) return null;
            using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            if (fs.Length > Array.MaxLength) return null;
            length = (int)fs.Length;
            buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(Math.Max(1, length));
            fs.ReadExactly(buffer, 0, length);
            if (Convert.ToHexStringLower(SHA256.HashData(buffer.AsSpan(0, length))) == t.Sha256) return buffer;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { }
        if (buffer is not null) System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        return null;
    }

    /// <summary>
    /// The pixels of a path's textures drawn again, for a texture whose kept file has gone bad
    /// since it was checked: the drawing is the same each time. The path is drawn once for all
    /// its textures, and the drawing let go once each has taken its pixels.
    /// </summary>
    private sealed class Redraw(Func<object>? draw)
    {
        private List<Texture2D>? _made;
        private readonly HashSet<int> _taken = new();

        public bool Fill(int index, Span<byte> into)
        {
            lock (this)
            {
                if (draw is null) return false;
                if (_made is null)
                {
                    var made = draw();
                    var sprites = made is Sprite one ? new[] { one } : made as Sprite[] ?? Array.Empty<Sprite>();
                    _made = sprites.Select(s => s.texture).Distinct().ToList();
                    _taken.Clear();
                }
                if ((uint)index >= (uint)_made.Count || _made[index].Width * _made[index].Height * 4 != into.Length) return false;
                _made[index].Pixels.CopyTo(into);
                _taken.Add(index);
                if (_taken.Count >= _made.Count) _made = null;
                return true;
            }
        }
    }

    private void Keep(string path, object made, Func<object> draw)
    {
        var sprites = made is Sprite one ? new[] { one } : (Sprite[])made;
        if (sprites.Length == 0 || sprites.Any(s => s is null)) return;
        // A name that would break its line is not kept: the picture is drawn each run instead.
        if (sprites.Any(s => !Plain(s.name) || !Plain(s.texture.name))) return;
        // The pixels are copied now: a caller may change its textures once it has them.
        var textures = sprites.Select(s => s.texture).Distinct().ToList();
        var pixels = textures.Select(t => (t, (byte[])t.Pixels.Clone(), t.Version)).ToList();
        var record = new Record
        {
            Version = RecordVersion,
            Path = path,
            Single = made is Sprite,
            Sprites = sprites.Select(s => new SpriteRecord
            {
                Texture = textures.IndexOf(s.texture),
                Rect = new[] { s.rect.x, s.rect.y, s.rect.width, s.rect.height },
                Pivot = new[] { s.pivot.X, s.pivot.Y },
                Border = new[] { s.border.X, s.border.Y, s.border.Z, s.border.W },
                PixelsPerUnit = s.pixelsPerUnit,
                Name = s.name,
            }).ToList(),
        };
        void Write()
        {
            try
            {
                Directory.CreateDirectory(Folder);
                DropOtherVersions();
                string stem = FileStem(path);
                for (int i = 0; i < pixels.Count; i++)
                {
                    var (t, px, _) = pixels[i];
                    var ms = new MemoryStream();
                    using (var z = new ZLibStream(ms, CompressionLevel.Fastest, leaveOpen: true)) z.Write(px);
                    var packed = ms.ToArray();
                    var name = $"{stem}.{i}.rgba.z";
                    AtomicFile.Write(DiskFileSystem.Instance, System.IO.Path.Combine(Folder, name), packed);
                    record.Textures.Add(new TextureRecord { File = name, Sha256 = Convert.ToHexStringLower(SHA256.HashData(packed)), Width = t.Width, Height = t.Height, Name = t.name, Smooth = t.Smooth });
                }
                // The record goes last: until it is there, the pixel files are not read.
                AtomicFile.Write(DiskFileSystem.Instance, RecordFile(path), Encoding.UTF8.GetBytes(FormatRecord(record)));
                // Kept whole: from now on each texture can read its pixels back from its file.
                var redraw = new Redraw(draw);
                for (int i = 0; i < pixels.Count; i++)
                {
                    var (t, _, version) = pixels[i];
                    var (tr, index) = (record.Textures[i], i);
                    t.SetPixelSource(into => ReadPixels(tr, into) || redraw.Fill(index, into), version);
                }
            }
            // A folder that cannot be written only means the art is drawn again next time.
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        if (!_writeInBackground) { Write(); return; }
        lock (_writes) _lastWrite = _lastWrite.ContinueWith(_ => Write(), TaskScheduler.Default);
    }

    private static bool Plain(string text) => text.IndexOfAny(new[] { '\t', '\n', '\r' }) < 0;

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static float P(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static int I(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static string FormatRecord(Record r)
    {
        var sb = new StringBuilder();
        sb.Append(r.Version).Append('\n');
        sb.Append("path\t").Append(r.Path).Append('\n');
        sb.Append("single\t").Append(r.Single ? '1' : '0').Append('\n');
        foreach (var t in r.Textures)
            sb.Append("texture\t").Append(t.File).Append('\t').Append(t.Sha256).Append('\t').Append(t.Width).Append('\t').Append(t.Height)
              .Append('\t').Append(t.Smooth ? '1' : '0').Append('\t').Append(t.Name).Append('\n');
        foreach (var s in r.Sprites)
            sb.Append("sprite\t").Append(s.Texture).Append('\t').Append(string.Join('\t', s.Rect.Concat(s.Pivot).Concat(s.Border).Append(s.PixelsPerUnit).Select(F)))
              .Append('\t').Append(s.Name).Append('\n');
        return sb.ToString();
    }

    /// <summary>The record in the lines, or null when they are not one.</summary>
    private static Record? ParseRecord(string[] lines)
    {
        if (lines.Length < 3) return null;
        var r = new Record { Version = lines[0] };
        try
        {
            foreach (var line in lines.Skip(1))
            {
                var f = line.Split('\t');
                switch (f[0])
                {
                    case "path" when f.Length == 2: r.Path = f[1]; break;
                    case "single" when f.Length == 2: r.Single = f[1] == "1"; break;
                    case "texture" when f.Length == 7:
                        r.Textures.Add(new TextureRecord { File = f[1], Sha256 = f[2], Width = I(f[3]), Height = I(f[4]), Smooth = f[5] == "1", Name = f[6] });
                        break;
                    case "sprite" when f.Length == 14:
                        var n = f[2..13].Select(P).ToArray();
                        r.Sprites.Add(new SpriteRecord { Texture = I(f[1]), Rect = n[0..4], Pivot = n[4..6], Border = n[6..10], PixelsPerUnit = n[10], Name = f[13] });
                        break;
                    default: return null;
                }
            }
        }
        catch (FormatException) { return null; }
        catch (OverflowException) { return null; }
        return r;
    }

    private bool _othersDropped;

    /// <summary>Removes the art kept by other builds of the code, once per run.</summary>
    private void DropOtherVersions()
    {
        if (_othersDropped) return;
        _othersDropped = true;
        foreach (var dir in Directory.GetDirectories(Root))
        {
            var name = System.IO.Path.GetFileName(dir);
            if (name.Length == 16 && name.All(char.IsAsciiHexDigitLower) && !string.Equals(dir, Folder, StringComparison.Ordinal))
            {
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
    }
}
