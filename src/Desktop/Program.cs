System.Console.WriteLine("domeworks");
