namespace DuskRunner.Server.Web;

/// <summary>A page that only says something: not found, a bad page number, the store not answering.</summary>
public sealed record MessageView(WebText Text, string Heading, string Message);
