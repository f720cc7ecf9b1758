Console.WriteLine("Dusk Runner");
