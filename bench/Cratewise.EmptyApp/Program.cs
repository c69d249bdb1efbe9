using Cratewise.EmptyApp;

using var app = new EmptyApp();
app.Run();
