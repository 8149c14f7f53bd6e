// Text styles a text graphic and the b and i tags ask for.
namespace Plume.Engine;

public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldAndItalic = 3 }
