sleep 1; 
