using System.Buffers.Binary;
using System.IO.Hashing;
using System.Numerics;
using System.Reflection;
using System.Text;

namespace Zentrel.Engine.UI;

/// <summary>
/// Atlases drawn by code, kept on disk between runs: painting the interface art takes a good part of a second, reading
/// it back a few milliseconds. Each file is keyed by a hash of its recipe: the atlas' name, the caller's own inputs
/// (a list of skins, a size) and the compiled code that draws it (the module version ids of the drawing code and of
/// the engine), so any change to the art's code or inputs draws it again. A file that does not match its key, is cut
/// short or fails its checksum is drawn again and replaced; a folder that cannot be written only costs the drawing.
/// </summary>
/// <remarks>
/// The file is the atlas as it is in memory (RGBA rows, the sprite table) behind a header: raw pixels read faster than
/// any image codec decodes them, and the pictures are the game's own, not exchanged with anything else.
/// </remarks>
public static class AtlasCache
{
    /// <summary>Folder below the data folder that holds the files.</summary>
    public const string FolderName = "ArtCache";

    /// <summary>Ending of a cached atlas' file name.</summary>
    public const string Extension = ".atlas";

    static readonly byte[] Magic = "ZTLATLS1"u8.ToArray();
    const int HeaderSize = 8 + 16 + 8 + 8;
    const int MaxSide = 16384, MaxSprites = 100_000, MaxName = 1024;

    static string? folder;

    /// <summary>
    /// Where the running game keeps its atlases (set once at start-up to the data folder's <see cref="FolderName"/>);
    /// null draws every atlas (tests, tools).
    /// </summary>
    public static string? Folder
    {
        get => Volatile.Read(ref folder);
        set => Volatile.Write(ref folder, value);
    }

    /// <summary>
    /// The atlas <paramref name="name"/> from <see cref="Folder"/> when its file matches the recipe; otherwise drawn by
    /// <paramref name="draw"/> and written there behind the caller's back. Any thread.
    /// </summary>
    public static SpriteAtlas Load(string name, string recipe, Func<SpriteAtlas> draw) =>
        Load(Folder, name, recipe, draw, writeInBackground: true);

    /// <summary>As <see cref="Load(string, string, Func{SpriteAtlas})"/> with an explicit folder (null: no cache).</summary>
    public static SpriteAtlas Load(string? cacheFolder, string name, string recipe, Func<SpriteAtlas> draw, bool writeInBackground = false)
    {
        if (cacheFolder == null) return draw();
        var path = PathOf(cacheFolder, name);
        var key = KeyOf(name, recipe, draw.Method);
        var cached = TryRead(path, key, out var problem);
        if (cached != null) return cached;
        if (problem != null) Log.Warning($"Cached art {path} is drawn again: {problem}");
        var atlas = draw();
        if (writeInBackground) _ = Task.Run(() => TryWrite(path, key, atlas));
        else TryWrite(path, key, atlas);
        return atlas;
    }

    /// <summary>The file that keeps the atlas <paramref name="name"/> in <paramref name="cacheFolder"/>.</summary>
    public static string PathOf(string cacheFolder, string name)
    {
        var safe = new StringBuilder(name.Length);
        foreach (char c in name) safe.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        return Path.Combine(cacheFolder, safe + Extension);
    }

    /// <summary>The key of a recipe: its name, the caller's inputs and the compiled drawing code and engine.</summary>
    public static byte[] KeyOf(string name, string recipe, MethodInfo drawing)
    {
        var text = string.Join('\n', name, recipe, drawing.Module.ModuleVersionId.ToString("N"),
            typeof(AtlasCache).Module.ModuleVersionId.ToString("N"));
        return XxHash128.Hash(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>Writes <paramref name="atlas"/> under <paramref name="key"/>; a refused write is logged and forgotten.</summary>
    public static bool TryWrite(string path, ReadOnlySpan<byte> key, SpriteAtlas atlas)
    {
        try
        {
            SafeFile.WriteAllBytes(path, Encode(key, atlas));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cached art {path} not written: {e.Message}");
            return false;
        }
    }

    /// <summary>The atlas kept at <paramref name="path"/> under <paramref name="key"/>; null with the reason (null when there is no file) otherwise.</summary>
    public static SpriteAtlas? TryRead(string path, ReadOnlySpan<byte> key, out string? problem)
    {
        problem = null;
        FileStream stream;
        try { stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
        using (stream)
        {
            try
            {
                return Decode(stream, key, out problem);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
                return null;
            }
        }
    }

    static byte[] Encode(ReadOnlySpan<byte> key, SpriteAtlas atlas)
    {
        var meta = new MemoryStream();
        using (var w = new BinaryWriter(meta, Encoding.UTF8, leaveOpen: true))
        {
            var t = atlas.Texture;
            w.Write(atlas.Name);
            w.Write(t.Name);
            w.Write(t.Width);
            w.Write(t.Height);
            w.Write(t.Smooth);
            w.Write(atlas.Count);
            foreach (var s in atlas.Sprites)
            {
                w.Write(s.Name);
                w.Write(s.PixelRect.X);
                w.Write(s.PixelRect.Y);
                w.Write(s.PixelRect.Width);
                w.Write(s.PixelRect.Height);
                w.Write(s.Border.X);
                w.Write(s.Border.Y);
                w.Write(s.Border.Z);
                w.Write(s.Border.W);
                w.Write(s.PixelsPerUnit);
            }
        }
        var pixels = atlas.Texture.Pixels;
        var bytes = new byte[HeaderSize + meta.Length + pixels.Length];
        Magic.CopyTo(bytes, 0);
        key.CopyTo(bytes.AsSpan(8, 16));
        BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(24), meta.Length);
        meta.GetBuffer().AsSpan(0, (int)meta.Length).CopyTo(bytes.AsSpan(HeaderSize));
        pixels.CopyTo(bytes, HeaderSize + (int)meta.Length);
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(32), XxHash3.HashToUInt64(bytes.AsSpan(HeaderSize)));
        return bytes;
    }

    static SpriteAtlas? Decode(FileStream stream, ReadOnlySpan<byte> key, out string? problem)
    {
        Span<byte> header = stackalloc byte[HeaderSize];
        if (stream.ReadAtLeast(header, HeaderSize, throwOnEndOfStream: false) < HeaderSize) return Fail("the file is cut short", out problem);
        if (!header[..8].SequenceEqual(Magic)) return Fail("not a cached atlas", out problem);
        // An older recipe is not damage: it is simply drawn again.
        if (!header.Slice(8, 16).SequenceEqual(key))
        {
            problem = null;
            return null;
        }
        long metaLength = BinaryPrimitives.ReadInt64LittleEndian(header[24..]);
        ulong checksum = BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
        if (metaLength <= 0 || metaLength > 16 << 20 || HeaderSize + metaLength > stream.Length) return Fail("the sprite table is cut short", out problem);
        var meta = new byte[metaLength];
        if (stream.ReadAtLeast(meta, meta.Length, throwOnEndOfStream: false) < meta.Length) return Fail("the sprite table is cut short", out problem);
        var hash = new XxHash3();
        hash.Append(meta);
        try
        {
            using var r = new BinaryReader(new MemoryStream(meta), Encoding.UTF8);
            string atlasName = ReadName(r), textureName = ReadName(r);
            int width = r.ReadInt32(), height = r.ReadInt32();
            bool smooth = r.ReadBoolean();
            int count = r.ReadInt32();
            if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide) return Fail($"a texture of {width}×{height}", out problem);
            if (count is < 0 or > MaxSprites) return Fail($"{count} sprites", out problem);
            var sprites = new (string Name, Rect Rect, Vector4 Border, float Ppu)[count];
            for (int i = 0; i < count; i++)
            {
                string name = ReadName(r);
                var rect = new Rect(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                var border = new Vector4(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                float ppu = r.ReadSingle();
                if (!(rect.X >= 0 && rect.Y >= 0 && rect.Width >= 0 && rect.Height >= 0 && rect.XMax <= width && rect.YMax <= height))
                    return Fail($"sprite '{name}' lies outside its texture", out problem);
                sprites[i] = (name, rect, border, ppu);
            }
            if (r.BaseStream.Position != meta.Length) return Fail("the sprite table has trailing bytes", out problem);
            long pixelBytes = (long)width * height * 4;
            if (stream.Length != HeaderSize + metaLength + pixelBytes) return Fail("the pixels are cut short or too long", out problem);
            var pixels = GC.AllocateUninitializedArray<byte>((int)pixelBytes);
            if (stream.ReadAtLeast(pixels, pixels.Length, throwOnEndOfStream: false) < pixels.Length) return Fail("the pixels are cut short", out problem);
            hash.Append(pixels);
            if (hash.GetCurrentHashAsUInt64() != checksum) return Fail("the checksum does not match (damaged file)", out problem);
            var texture = new UITexture(textureName, width, height, pixels) { Smooth = smooth };
            var atlas = new SpriteAtlas(atlasName, texture);
            foreach (var s in sprites) atlas.Add(s.Name, s.Rect, s.Border, s.Ppu);
            texture.MarkChanged();
            problem = null;
            return atlas;
        }
        catch (EndOfStreamException)
        {
            return Fail("the sprite table is cut short", out problem);
        }
        catch (FormatException)
        {
            return Fail("the sprite table is damaged", out problem);
        }
    }

    static string ReadName(BinaryReader r)
    {
        var s = r.ReadString();
        if (s.Length > MaxName) throw new FormatException("name too long");
        return s;
    }

    static SpriteAtlas? Fail(string reason, out string? problem)
    {
        problem = reason;
        return null;
    }
}
