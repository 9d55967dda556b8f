using System.Text;

namespace Engine.Templates;

/// <summary>A text or raw data file from the resources folder (.txt, .json, .bytes).</summary>
public sealed class TextAsset : Core.Object
{
    readonly byte[] bytes;

    public TextAsset(byte[] bytes) => this.bytes = bytes;

    public TextAsset(string text) : this(Encoding.UTF8.GetBytes(text)) { }

    /// <summary>The contents decoded as UTF-8 (a byte-order mark is dropped).</summary>
    public string Text => Encoding.UTF8.GetString(bytes.AsSpan(StartOfText()));

    /// <summary>The raw contents; a copy, so callers cannot change the cached asset.</summary>
    public byte[] Bytes => (byte[])bytes.Clone();

    int StartOfText() => bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;

    public override string ToString() => Text;
}
