using System.CommandLine;
using Cratewise.EmptyApp;

// "--picture FILE" draws that picture over the window every frame and "--sound FILE" loops that sound: the
// least a game draws and plays, to tell what any game costs on the display from what this one adds.
// "--size WxH" sets the window's size; "--key-response" turns a rectangle in the window's middle from one colour
// to another at each key press, for measuring the time from a key to a changed pixel.
var picture = new Option<string?>("--picture") { Description = "draw this picture over the window every frame" };
var sound = new Option<string?>("--sound") { Description = "loop this sound" };
var size = new Option<string>("--size") { Description = "the window's size, WxH", DefaultValueFactory = _ => "540x960" };
var keyResponse = new Option<bool>("--key-response") { Description = "change a rectangle's colour at each key press" };
var root = new RootCommand("An empty MonoGame window, the yardstick of the window benchmarks") { picture, sound, size, keyResponse };
root.SetAction(result =>
{
    var text = result.GetValue(size)!;
    var parts = text.Split('x');
    if (parts.Length != 2 || !int.TryParse(parts[0], out var width) || !int.TryParse(parts[1], out var height) || width <= 0 || height <= 0)
    {
        Console.Error.WriteLine("--size takes WxH, e.g. 540x960");
        return 2;
    }

    using var app = new EmptyApp(result.GetValue(picture), result.GetValue(sound), width, height, result.GetValue(keyResponse));
    app.Run();
    return 0;
});
return root.Parse(args).Invoke();
