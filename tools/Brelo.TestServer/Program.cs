using Brelo.TestServer;

// The chores logic plugs in here as the connection handler factory.
return await ServerProgram.RunAsync(args, new EchoConnectionHandlerFactory());
