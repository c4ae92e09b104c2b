using SkiaSharp;
using var bmp = new SKBitmap(10,10);
Console.WriteLine(SKTypeface.FromFile("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf")?.FamilyName);
