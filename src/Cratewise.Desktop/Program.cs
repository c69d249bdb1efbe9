Console.WriteLine("Cratewise");
