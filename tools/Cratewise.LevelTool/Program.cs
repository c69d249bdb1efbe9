Console.WriteLine("LevelTool");
