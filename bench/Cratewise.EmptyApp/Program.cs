using Cratewise.EmptyApp;

// "--picture FILE" draws that picture over the window every frame and "--sound FILE" loops that sound: the
// least a game draws and plays, to tell what any game costs on the display from what this one adds.
string? picture = null;
string? sound = null;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--picture":
            picture = args[i + 1];
            break;
        case "--sound":
            sound = args[i + 1];
            break;
    }
}

using var app = new EmptyApp(picture, sound);
app.Run();
