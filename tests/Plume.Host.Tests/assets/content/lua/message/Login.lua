return "message/Login"
