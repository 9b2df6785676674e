using QRCoder;

namespace Rollaroo.Game.Frontend;

/// <summary>A QR code of a text as a PNG, black modules on white with the quiet zone around, for the picture store.</summary>
public static class QrPicture
{
    public const int PixelsPerModule = 8;

    public static byte[] Png(string text)
    {
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(text, QRCodeGenerator.ECCLevel.M);
        return new PngByteQRCode(data).GetGraphic(PixelsPerModule);
    }
}
